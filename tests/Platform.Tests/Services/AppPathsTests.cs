/*
 * Checks which data, config, state and file paths AppPaths works out for Linux, Windows and macOS,
 * and for one folder given by the caller. The system tests hand AppPaths.ForSystem a host system
 * and two lookups, one for environment variables and one for special folders, so any system's
 * rules can be checked without the machine's own variables or profile. Only the temp folder
 * fallback is compared with the machine's real temp path. The screenshot tests go through
 * UnderOneFolder on a TempFolder, since asking for a screenshot path creates a folder on disk.
 */
using HazardSprint.Platform.Services.Paths;

namespace HazardSprint.Platform.Tests.Services;

public sealed class AppPathsTests : IDisposable
{
    private const string Home = "/home/racer";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// cases don't share this folder object.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Linux_defaults_follow_the_xdg_fallbacks_under_home()
    {
        // HOME is the only variable set; the lookup answers null for the XDG names, which brings
        // in the fallbacks.
        var paths = Linux(new() { ["HOME"] = Home });

        Assert.Equal("/home/racer/.local/share/hazardsprint", paths.DataDirectory);
        Assert.Equal("/home/racer/.config/hazardsprint", paths.ConfigDirectory);
        Assert.Equal("/home/racer/.local/state/hazardsprint", paths.StateDirectory);
        Assert.Equal("/home/racer/.local/share/hazardsprint/prefs.db", paths.PreferencesFile);
        Assert.Equal("/home/racer/.config/hazardsprint/settings.json", paths.SettingsFile);
        Assert.Equal("/home/racer/.local/state/hazardsprint/hazardsprint.log", paths.LogFile);
        Assert.Equal("/home/racer/.local/share/hazardsprint/screenshots", paths.ScreenshotDirectory);
    }

    /// <summary>
    /// A null in the last three columns means the folder stays at its default under home. Each row
    /// sets one variable, so it also shows that the other two folders don't move with it.
    /// </summary>
    [Theory]
    [InlineData("XDG_DATA_HOME", "/srv/data", "/srv/data/hazardsprint", null, null)]
    [InlineData("XDG_CONFIG_HOME", "/srv/config", null, "/srv/config/hazardsprint", null)]
    [InlineData("XDG_STATE_HOME", "/srv/state", null, null, "/srv/state/hazardsprint")]
    [InlineData("XDG_DATA_HOME", "", null, null, null)]
    [InlineData("XDG_CONFIG_HOME", "", null, null, null)]
    [InlineData("XDG_STATE_HOME", "relative/state", null, null, null)]
    [InlineData("XDG_DATA_HOME", "relative/data", null, null, null)]
    [InlineData("XDG_CONFIG_HOME", ".", null, null, null)]
    public void An_absolute_xdg_variable_moves_its_folder_and_an_empty_or_relative_one_is_ignored(
        string variable, string value, string? data, string? config, string? state)
    {
        var paths = Linux(new() { ["HOME"] = Home, [variable] = value });

        Assert.Equal(data ?? "/home/racer/.local/share/hazardsprint", paths.DataDirectory);
        Assert.Equal(config ?? "/home/racer/.config/hazardsprint", paths.ConfigDirectory);
        Assert.Equal(state ?? "/home/racer/.local/state/hazardsprint", paths.StateDirectory);
    }

    [Theory]
    [InlineData(null, "/profile/racer", "/profile/racer")]
    [InlineData("", "/profile/racer", "/profile/racer")]
    [InlineData("not/rooted", "/profile/racer", "/profile/racer")]
    [InlineData(null, "", null)]
    public void Without_a_usable_home_the_profile_folder_or_else_the_temp_folder_is_the_base(string? home, string profile, string? expectedBase)
    {
        var environment = new Dictionary<string, string?>();
        // A null home leaves the key out, so the lookup answers null; an empty home is stored and
        // comes back as an empty string. Both must lead to the profile folder.
        if (home is not null) environment["HOME"] = home;
        // Only UserProfile gets an answer here, so a base taken from any other special folder
        // would come out empty and fail the comparison.
        var paths = AppPaths.ForSystem(HostSystem.Linux, Lookup(environment), folder => folder == Environment.SpecialFolder.UserProfile ? profile : string.Empty);

        // The temp path may end with a separator; Path.Combine adds no second one, so the expected
        // strings still match.
        var root = expectedBase ?? Path.GetFullPath(Path.GetTempPath());
        Assert.Equal(Path.Combine(root, ".local", "share", "hazardsprint"), paths.DataDirectory);
        Assert.Equal(Path.Combine(root, ".config", "hazardsprint"), paths.ConfigDirectory);
    }

    [Fact]
    public void Windows_keeps_the_store_and_logs_in_local_and_the_settings_in_roaming_app_data()
    {
        // USERPROFILE is set as well, to show that the app data folders win over it: the profile
        // alone would give /users/racer/HazardSprint.
        var paths = AppPaths.ForSystem(HostSystem.Windows, Lookup(new() { ["USERPROFILE"] = "/users/racer" }), SpecialFolders(new()
        {
            [Environment.SpecialFolder.LocalApplicationData] = "/users/racer/AppData/Local",
            [Environment.SpecialFolder.ApplicationData] = "/users/racer/AppData/Roaming",
        }));

        Assert.Equal("/users/racer/AppData/Local/HazardSprint", paths.DataDirectory);
        Assert.Equal("/users/racer/AppData/Roaming/HazardSprint", paths.ConfigDirectory);
        Assert.Equal("/users/racer/AppData/Local/HazardSprint/Logs", paths.StateDirectory);
    }

    [Theory]
    [InlineData("/users/racer", "/users/racer")]
    [InlineData(null, null)]
    [InlineData("", null)]
    public void Windows_without_app_data_folders_uses_the_profile_or_else_the_temp_folder(string? profile, string? expectedBase)
    {
        var environment = new Dictionary<string, string?>();
        if (profile is not null) environment["USERPROFILE"] = profile;
        var paths = AppPaths.ForSystem(HostSystem.Windows, Lookup(environment), _ => string.Empty);

        // Without the two app data folders, data and config fall together into one HazardSprint
        // folder, and only the logs get a subfolder.
        var root = expectedBase ?? Path.GetFullPath(Path.GetTempPath());
        Assert.Equal(Path.Combine(root, "HazardSprint"), paths.DataDirectory);
        Assert.Equal(Path.Combine(root, "HazardSprint"), paths.ConfigDirectory);
        Assert.Equal(Path.Combine(root, "HazardSprint", "Logs"), paths.StateDirectory);
    }

    /// <summary>
    /// With an empty support folder the same path has to be built from HOME: /Users/racer plus
    /// Library/Application Support. The logs path is the same in both rows.
    /// </summary>
    [Theory]
    [InlineData("/Users/racer/Library/Application Support", "/Users/racer/Library/Application Support/HazardSprint")]
    [InlineData("", "/Users/racer/Library/Application Support/HazardSprint")]
    public void MacOS_keeps_files_in_application_support_and_logs_in_library_logs(string support, string expectedRoot)
    {
        var paths = AppPaths.ForSystem(HostSystem.MacOS, Lookup(new() { ["HOME"] = "/Users/racer" }), SpecialFolders(new()
        {
            [Environment.SpecialFolder.LocalApplicationData] = support,
        }));

        Assert.Equal(expectedRoot, paths.DataDirectory);
        Assert.Equal(expectedRoot, paths.ConfigDirectory);
        Assert.Equal("/Users/racer/Library/Logs/HazardSprint", paths.StateDirectory);
    }

    [Fact]
    public void One_folder_holds_every_file_and_a_relative_one_is_made_absolute()
    {
        var root = _folder.File("game data");
        var paths = AppPaths.UnderOneFolder(root);

        Assert.Equal(root, paths.DataDirectory);
        Assert.Equal(Path.Combine(root, "prefs.db"), paths.PreferencesFile);
        Assert.Equal(Path.Combine(root, "settings.json"), paths.SettingsFile);
        Assert.Equal(Path.Combine(root, "logs", "hazardsprint.log"), paths.LogFile);
        Assert.Equal(Path.Combine(root, "screenshots"), paths.ScreenshotDirectory);

        // A relative folder is resolved against the current directory. Only path strings are
        // compared here.
        var relative = AppPaths.UnderOneFolder("run-data");
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "run-data"), relative.DataDirectory);
        Assert.True(Path.IsPathRooted(relative.StateDirectory));
    }

    /// <summary>
    /// "..hidden.png" starts with two dots but is still a plain file name, so a check that refused
    /// each name starting with ".." would fail this row.
    /// </summary>
    [Theory]
    [InlineData("Screenshot 0.png")]
    [InlineData("Screenshot 12.png")]
    [InlineData("..hidden.png")]
    [InlineData("name with ; and ' quotes.png")]
    public void A_plain_screenshot_name_lands_in_the_screenshot_folder_which_is_created(string name)
    {
        var paths = AppPaths.UnderOneFolder(_folder.File("data"));

        var path = paths.GetScreenshotPath(name);

        Assert.Equal(Path.Combine(paths.ScreenshotDirectory, name), path);
        // Nothing earlier in the test makes this folder, so it exists only because
        // GetScreenshotPath created it. The write below would throw without it.
        Assert.True(Directory.Exists(paths.ScreenshotDirectory));
        File.WriteAllText(path, "png");
        Assert.Equal(paths.ScreenshotDirectory, Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>
    /// The rows cover climbing out directly, climbing out after first going into a subfolder, and
    /// rooted names, for which Path.Combine would drop the screenshot folder altogether.
    /// "sub/Screenshot 0.png" stays below the folder but is refused too, as are names for the
    /// folder itself or its parent, a null character and an empty name.
    /// </summary>
    [Theory]
    [InlineData("../Screenshot 0.png")]
    [InlineData("../../escape.png")]
    [InlineData("sub/Screenshot 0.png")]
    [InlineData("a/../../escape.png")]
    [InlineData("/etc/passwd")]
    [InlineData("/tmp/escape.png")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("nul\0.png")]
    [InlineData("")]
    public void A_screenshot_name_that_would_leave_the_folder_is_refused(string name)
    {
        var paths = AppPaths.UnderOneFolder(_folder.File("data"));

        // ThrowsAny also accepts types derived from ArgumentException, which Throws would not.
        Assert.ThrowsAny<ArgumentException>(() => paths.GetScreenshotPath(name));
    }

    /// <summary>
    /// Each special folder answers /profile/unused, so a path taken from one although HOME is
    /// usable would show up in the comparison.
    /// </summary>
    private static AppPaths Linux(Dictionary<string, string?> environment) =>
        AppPaths.ForSystem(HostSystem.Linux, Lookup(environment), _ => "/profile/unused");

    /// <summary>
    /// A missing name gives null, as Environment.GetEnvironmentVariable does, which keeps unset
    /// apart from set but empty.
    /// </summary>
    private static Func<string, string?> Lookup(Dictionary<string, string?> environment) =>
        name => environment.TryGetValue(name, out var value) ? value : null;

    /// <summary>
    /// A missing folder gives an empty string, as Environment.GetFolderPath does, and not null.
    /// </summary>
    private static Func<Environment.SpecialFolder, string> SpecialFolders(Dictionary<Environment.SpecialFolder, string> folders) =>
        folder => folders.TryGetValue(folder, out var value) ? value : string.Empty;
}
