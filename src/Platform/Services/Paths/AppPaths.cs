namespace HazardSprint.Platform.Services.Paths;

/// <summary>
/// Where the game keeps its files: the data folder (preferences store, screenshots), the config folder
/// (settings.json) and the state folder (logs). Folders are created when a file in them is first written.
/// </summary>
public sealed class AppPaths
{
    /// <summary>The folder name used under the per-user base folders.</summary>
    public const string AppFolderName = "hazardsprint";

    /// <summary>The file name of the preferences store.</summary>
    public const string PreferencesFileName = "prefs.db";

    /// <summary>The file name of the settings file.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>The file name of the log in the state folder.</summary>
    public const string LogFileName = "hazardsprint.log";

    /// <summary>The folders given explicitly (each made absolute).</summary>
    public AppPaths(string dataDirectory, string configDirectory, string stateDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentException.ThrowIfNullOrEmpty(configDirectory);
        ArgumentException.ThrowIfNullOrEmpty(stateDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
        ConfigDirectory = Path.GetFullPath(configDirectory);
        StateDirectory = Path.GetFullPath(stateDirectory);
    }

    /// <summary>The folder of the preferences store and screenshots.</summary>
    public string DataDirectory { get; }

    /// <summary>The folder of settings.json.</summary>
    public string ConfigDirectory { get; }

    /// <summary>The folder of the log files.</summary>
    public string StateDirectory { get; }

    /// <summary>The preferences store file (prefs.db in the data folder).</summary>
    public string PreferencesFile => Path.Combine(DataDirectory, PreferencesFileName);

    /// <summary>The settings file (settings.json in the config folder).</summary>
    public string SettingsFile => Path.Combine(ConfigDirectory, SettingsFileName);

    /// <summary>The log file (hazardsprint.log in the state folder).</summary>
    public string LogFile => Path.Combine(StateDirectory, LogFileName);

    /// <summary>The folder screenshots are written to.</summary>
    public string ScreenshotDirectory => Path.Combine(DataDirectory, "screenshots");

    /// <summary>The folder the window's drawing library is started in (its own files land there, never elsewhere).</summary>
    public string LibraryDirectory => Path.Combine(DataDirectory, "window");

    /// <summary>Everything under one folder: DIR/prefs.db, DIR/settings.json, DIR/logs/, DIR/screenshots/.</summary>
    public static AppPaths UnderOneFolder(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        var root = Path.GetFullPath(directory);
        return new AppPaths(root, root, Path.Combine(root, "logs"));
    }

    /// <summary>The per-user default folders of the system the game runs on (XDG base folders on Linux).</summary>
    public static AppPaths ForCurrentUser() =>
        ForSystem(HostSystems.Current, Environment.GetEnvironmentVariable, folder => Environment.GetFolderPath(folder));

    /// <summary>The full path of a screenshot file, creating the screenshot folder if needed.</summary>
    public string GetScreenshotPath(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        // "." and ".." pass the folder test but name the screenshot folder itself or its parent.
        if (Path.GetFileName(fileName) != fileName || fileName is "." or ".." || fileName.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException("A screenshot file name must be a plain file name, without a folder.", nameof(fileName));
        }

        Directory.CreateDirectory(ScreenshotDirectory);
        return Path.Combine(ScreenshotDirectory, fileName);
    }

    /// <summary>The three folders, for the log at start-up.</summary>
    public override string ToString() => $"data '{DataDirectory}', config '{ConfigDirectory}', state '{StateDirectory}'";

    /// <summary>The per-user default folders for a given system, environment and special-folder lookup.</summary>
    internal static AppPaths ForSystem(HostSystem system, Func<string, string?> environment, Func<Environment.SpecialFolder, string> specialFolder)
    {
        switch (system)
        {
            case HostSystem.Windows:
            {
                // Local (not roaming) for the store and logs, roaming for the small settings file.
                var local = Path.Combine(Fallback(specialFolder(Environment.SpecialFolder.LocalApplicationData), environment), "HazardSprint");
                var roaming = Path.Combine(Fallback(specialFolder(Environment.SpecialFolder.ApplicationData), environment), "HazardSprint");
                return new AppPaths(local, roaming, Path.Combine(local, "Logs"));
            }

            case HostSystem.MacOS:
            {
                // LocalApplicationData is ~/Library/Application Support on macOS; logs go where Console.app looks.
                var home = Home(environment, specialFolder);
                var support = specialFolder(Environment.SpecialFolder.LocalApplicationData);
                var root = Path.Combine(string.IsNullOrEmpty(support) ? Path.Combine(home, "Library", "Application Support") : support, "HazardSprint");
                return new AppPaths(root, root, Path.Combine(home, "Library", "Logs", "HazardSprint"));
            }

            default:
            {
                var home = Home(environment, specialFolder);
                return new AppPaths(
                    Path.Combine(XdgBase(environment, "XDG_DATA_HOME", home, ".local", "share"), AppFolderName),
                    Path.Combine(XdgBase(environment, "XDG_CONFIG_HOME", home, ".config"), AppFolderName),
                    Path.Combine(XdgBase(environment, "XDG_STATE_HOME", home, ".local", "state"), AppFolderName));
            }
        }
    }

    private static string XdgBase(Func<string, string?> environment, string variable, string home, params string[] fallback)
    {
        // The XDG base-directory rules ignore unset, empty and relative values.
        var value = environment(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine([home, .. fallback]);
    }

    private static string Home(Func<string, string?> environment, Func<Environment.SpecialFolder, string> specialFolder)
    {
        var home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home))
        {
            return home;
        }

        var profile = specialFolder(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(profile) ? Path.GetTempPath() : profile;
    }

    private static string Fallback(string folder, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(folder))
        {
            return folder;
        }

        // An empty profile variable would leave a relative folder, which then depends on the working folder.
        var profile = environment("USERPROFILE");
        return !string.IsNullOrEmpty(profile) && Path.IsPathRooted(profile) ? profile : Path.GetTempPath();
    }
}
