using System.Globalization;
using System.Text;
using HazardSprint.Platform.Services.Logs;
using Raylib_cs;

namespace HazardSprint.Desktop.Input;

/// <summary>
/// The gamepad mapping database: which button and axis of each known pad is south, east, the d-pad, the sticks and
/// the triggers, in SDL's gamecontrollerdb format (one pad a line: its GUID, its name, then
/// <c>a:b0,b:b1,...,platform:Linux</c>). The game ships one in the content folder; a player's own file of the
/// same name in the settings folder is read after it, so its lines win for the pads they name. Lines that are not
/// mappings are left out with a warning that names the file and the line, so one bad line never costs the rest.
/// </summary>
public static class GamepadMappings
{
    /// <summary>The game's database under the content folder.</summary>
    public const string ContentFile = "input/gamecontrollerdb.txt";

    /// <summary>The name of a player's own database in the settings folder.</summary>
    public const string UserFileName = "gamecontrollerdb.txt";

    /// <summary>Reads the game's database and the player's (when <paramref name="userFile"/> exists) and hands them to the window's gamepad layer.</summary>
    public static void Apply(string contentDirectory, string? userFile, ILog log)
    {
        var text = Read(contentDirectory, userFile, log, out int count);
        if (count == 0) return;
        if (Raylib.SetGamepadMappings(text) <= 0) log.Warning("The gamepad mappings were not taken by the window's gamepad layer.");
    }

    /// <summary>The mapping lines of both files, the player's last; <paramref name="count"/> is how many there are.</summary>
    public static string Read(string contentDirectory, string? userFile, ILog log, out int count)
    {
        ArgumentNullException.ThrowIfNull(log);
        var text = new StringBuilder();
        count = 0;
        var shipped = Path.Combine(contentDirectory, ContentFile);
        if (File.Exists(shipped)) count += ReadFile(shipped, text, log);
        else log.Warning($"The gamepad mapping database '{shipped}' is missing; only the pads the window's gamepad layer knows by itself are mapped.");
        if (userFile is not null && File.Exists(userFile))
        {
            int own = ReadFile(userFile, text, log);
            count += own;
            log.Info($"Read {own} gamepad mapping(s) from '{userFile}'.");
        }

        return text.ToString();
    }

    /// <summary>True when <paramref name="line"/> is one pad's mapping: a 32-digit GUID, a name, and at least one binding.</summary>
    public static bool IsMapping(string line)
    {
        var parts = line.Split(',');
        if (parts.Length < 3 || parts[0].Length != 32 || !parts[0].All(char.IsAsciiHexDigit) || parts[1].Trim().Length == 0) return false;
        for (int i = 2; i < parts.Length; i++)
        {
            var part = parts[i].Trim();
            if (part.Length == 0) continue;
            int colon = part.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0 || colon == part.Length - 1) return false;
        }

        return parts.Skip(2).Any(p => p.Contains(':', StringComparison.Ordinal) && !p.TrimStart().StartsWith("platform:", StringComparison.Ordinal));
    }

    private static int ReadFile(string path, StringBuilder text, ILog log)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The gamepad mappings '{path}' could not be read ({e.Message}).");
            return 0;
        }

        int count = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (!IsMapping(line))
            {
                log.Warning($"The gamepad mappings '{path}', line {(i + 1).ToString(CultureInfo.InvariantCulture)}, are not a mapping; the line was left out.");
                continue;
            }

            text.Append(line).Append('\n');
            count++;
        }

        return count;
    }
}
