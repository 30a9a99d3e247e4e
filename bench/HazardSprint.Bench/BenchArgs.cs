namespace HazardSprint.Bench;

/// <summary>Reads "--name value" options of a bench mode.</summary>
internal static class BenchArgs
{
    /// <summary>The whole positive number after <paramref name="name"/>, else <paramref name="fallback"/>.</summary>
    public static int Number(string[] args, string name, int fallback)
    {
        var text = Text(args, name);
        return text is not null && int.TryParse(text, out int value) && value > 0 ? value : fallback;
    }

    /// <summary>The text after <paramref name="name"/>, else null.</summary>
    public static string? Text(string[] args, string name)
    {
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == name) return args[i + 1];
        }

        return null;
    }
}
