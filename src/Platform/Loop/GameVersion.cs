using System.Reflection;

namespace HazardSprint.Platform.Loop;

/// <summary>The game's version number, set once for every assembly of the build.</summary>
public static class GameVersion
{
    /// <summary>The version as the player sees it, such as "0.9.0".</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(GameVersion).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";
        // A build that appends its source revision ("0.9.0+abc123") still shows the plain number.
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }
}
