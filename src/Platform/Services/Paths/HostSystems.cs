namespace HazardSprint.Platform.Services.Paths;

/// <summary>Finds the system the game is running on.</summary>
internal static class HostSystems
{
    /// <summary>The system of this process; other Unix-likes are treated as Linux (they follow XDG too).</summary>
    public static HostSystem Current =>
        OperatingSystem.IsWindows() ? HostSystem.Windows
        : OperatingSystem.IsMacOS() ? HostSystem.MacOS
        : HostSystem.Linux;
}
