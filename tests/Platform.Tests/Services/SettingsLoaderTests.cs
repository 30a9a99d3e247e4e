/*
 * Checks how SettingsLoader builds GameSettings and AccountSettings from defaults, one JSON file
 * and named environment variables, in that rising order of strength. A test fills the dictionary
 * behind Lookup or writes settings.json in its temporary folder, takes a loader from Loader, and
 * calls Load once per group. It then compares whole records, or the name-to-text map that All
 * makes, and reads MemoryLog for the warnings. Files and variables have to be in place before Load
 * runs. A second thread runs through the tests: secrets must stay out of the template, the
 * warnings and the printed settings.
 */
using System.Text;
using System.Text.Json;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Settings;

namespace HazardSprint.Platform.Tests.Services;

/// <summary>
/// The runtime's settings and a game's own group (<see cref="AccountSettings"/>) read from one file and the
/// environment: defaults, the template, overrides, broken files, and a secret that never leaks.
/// </summary>
public sealed class SettingsLoaderTests : IDisposable
{
    /// <summary>
    /// The same text is spelled out inside several JSON literals below, so a change here must be
    /// made there too; otherwise the checks that search the log for this constant would pass
    /// without proving anything.
    /// </summary>
    private const string FilePassword = "file-pass-Qx7!secret";
    private const string EnvironmentPassword = "env-pass-Zk9#secret";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so folder, log and environment
    /// start fresh and no test sees another's files or warnings.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();
    /// <summary>
    /// Stands in for the process environment: tests set variables here, and Lookup hands them to
    /// the loader, so variables on the machine that runs the tests play no part.
    /// </summary>
    private readonly Dictionary<string, string?> _environment = [];

    private string SettingsPath => _folder.File("settings.json");

    /// <summary>
    /// The loader puts its template beside the settings file, under its own fixed name.
    /// </summary>
    private string TemplatePath => _folder.File(SettingsLoader.TemplateFileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Without_a_file_the_defaults_are_used_and_the_template_lists_every_key_but_the_secret_at_its_default()
    {
        // One loader serves both groups here, as the second Load takes the schema of the group it
        // should fill.
        var loader = Loader();
        var settings = loader.Load(SettingsPath);
        var account = loader.Load(SettingsPath, AccountSettings.Schema);

        // These comparisons cover the whole record by value, so a setting added later is checked
        // against its default here without a new line.
        Assert.Equal(new GameSettings(), settings);
        Assert.Equal(new AccountSettings(), account);
        Assert.Equal("", settings.InternetCheckUrl); // no outside host is contacted unless one is set
        Assert.False(settings.AdTestMode);
        Assert.Equal(587, account.SmtpPort);
        Assert.Empty(_log.LinesAt(LogLevel.Warning));
        // Loading may write the template but must not create settings.json itself, or later
        // changes of a default would be hidden by a file the player never wrote.
        Assert.False(File.Exists(SettingsPath));

        var template = File.ReadAllText(TemplatePath);
        Assert.Equal(SettingsLoader.TemplateJson([AccountSettings.Schema]), template);
        using var document = JsonDocument.Parse(template);
        var keys = document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The sequence is compared in order: the runtime's own keys come first, then the account
        // fields without the secret ones.
        var expected = GameSettings.Schema.Keys.Concat(AccountSettings.Schema.Fields.Where(f => !f.IsSecret).Select(f => f.Name));
        Assert.Equal(expected, keys);
        Assert.DoesNotContain(nameof(AccountSettings.SmtpPassword), keys);
        Assert.Equal(587, document.RootElement.GetProperty("SmtpPort").GetInt32());
        Assert.False(document.RootElement.GetProperty("AdTestMode").GetBoolean());

        // Copying the template as it is gives the same settings.
        File.Copy(TemplatePath, SettingsPath);
        // A new loader is needed because the first one has already dealt with this path while the
        // file was missing, and a loader reads its file once.
        var again = Loader();
        Assert.Equal(new GameSettings(), again.Load(SettingsPath));
        Assert.Equal(new AccountSettings(), again.Load(SettingsPath, AccountSettings.Schema));
        Assert.Empty(_log.LinesAt(LogLevel.Warning));
    }

    [Fact]
    public void The_template_is_written_into_a_missing_folder_only_when_asked_and_never_holds_a_secret()
    {
        // The password is set before anything loads, so that it is in reach when the template is
        // written and could end up there.
        _environment["HAZARDSPRINT_SMTP_PASSWORD"] = EnvironmentPassword;
        var nested = Path.Combine(_folder.Path, "config", "hazardsprint", "settings.json");

        // With WriteTemplate off, the load must leave the disk alone, down to not creating the
        // missing folders; this has to run before the next load, which does create them.
        new SettingsLoader(_log, Lookup) { WriteTemplate = false, OtherSchemas = [AccountSettings.Schema] }.Load(nested);
        Assert.False(Directory.Exists(Path.GetDirectoryName(nested)));

        var account = Loader().Load(nested, AccountSettings.Schema);
        var template = File.ReadAllText(Path.Combine(Path.GetDirectoryName(nested)!, SettingsLoader.TemplateFileName));
        // Shows that the password really was loaded; without this, its absence from the template
        // would prove little.
        Assert.Equal(EnvironmentPassword, account.SmtpPassword);
        Assert.DoesNotContain(EnvironmentPassword, template, StringComparison.Ordinal);
        // Even the name of the secret key is left out, so the template does not invite anyone to
        // type a password into a copy of it.
        Assert.DoesNotContain("SmtpPassword", template, StringComparison.Ordinal);
        Assert.Equal(SettingsLoader.TemplateJson([AccountSettings.Schema]), template);
    }

    [Fact]
    public void Every_value_in_the_file_is_used_by_its_group_and_keys_match_ignoring_case()
    {
        File.WriteAllText(SettingsPath, """
            {
              // Comments and a trailing comma are allowed in a hand-edited file.
              "internetcheckurl": "https://check.example/",
              "AdGameId": "ad-123",
              "AdTestMode": true,
              "SmtpHost": "smtp.example",
              "SMTPPORT": 2525,
              "SmtpUser": "racer",
              "SmtpPassword": "file-pass-Qx7!secret",
              "SmtpFrom": "from@example.com",
              "developermode": true,
            }
            """);

        // No environment variable is set in this test, so each value that differs from its default
        // can only have come from the file.
        var loader = Loader();
        var settings = loader.Load(SettingsPath);
        var account = loader.Load(SettingsPath, AccountSettings.Schema);

        Assert.Equal(new GameSettings
        {
            InternetCheckUrl = "https://check.example/",
            AdGameId = "ad-123",
            AdTestMode = true,
        }, settings);
        Assert.Equal(new AccountSettings
        {
            SmtpHost = "smtp.example",
            SmtpPort = 2525,
            SmtpUser = "racer",
            SmtpPassword = FilePassword,
            SmtpFrom = "from@example.com",
            DeveloperMode = true,
        }, account);
        // No warning means that the comment, the trailing comma and the odd casing of three keys
        // were all accepted as normal input.
        Assert.Empty(_log.LinesAt(LogLevel.Warning));
        // The template is for players without a settings file; once the file exists, none is
        // written.
        Assert.False(File.Exists(TemplatePath));
    }

    [Fact]
    public void The_file_is_read_once_so_a_file_warning_is_given_once_for_every_group()
    {
        // Holds one key of each group and one key that neither group knows, so both loads have
        // something to find and a single warning is due.
        File.WriteAllText(SettingsPath, "{\"AdGameId\": \"kept\", \"Unknown\": 1, \"SmtpHost\": \"smtp.example\"}");

        var loader = Loader();
        var settings = loader.Load(SettingsPath);
        var account = loader.Load(SettingsPath, AccountSettings.Schema);

        Assert.Equal("kept", settings.AdGameId);
        Assert.Equal("smtp.example", account.SmtpHost);
        // Two loads ran over the same file, so a loader that parsed it again for the second group
        // would leave two warnings here.
        var warning = Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.Contains("unknown key 'Unknown'", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives the variable, its raw text, the property it should change and the value
    /// expected in the text form of All. A flag therefore reads "True" or "False", and " 465 " with
    /// spaces round it becomes "465".
    /// </summary>
    [Theory]
    [InlineData("HAZARDSPRINT_INTERNET_CHECK_URL", "https://env.example/", nameof(GameSettings.InternetCheckUrl), "https://env.example/")]
    [InlineData("HAZARDSPRINT_AD_GAME_ID", "env-ad", nameof(GameSettings.AdGameId), "env-ad")]
    [InlineData("HAZARDSPRINT_AD_TEST_MODE", "on", nameof(GameSettings.AdTestMode), "True")]
    [InlineData("HAZARDSPRINT_AD_TEST_MODE", "1", nameof(GameSettings.AdTestMode), "True")]
    [InlineData("HAZARDSPRINT_AD_TEST_MODE", " YES ", nameof(GameSettings.AdTestMode), "True")]
    [InlineData("HAZARDSPRINT_SMTP_HOST", "mail.env.example", nameof(AccountSettings.SmtpHost), "mail.env.example")]
    [InlineData("HAZARDSPRINT_SMTP_PORT", " 465 ", nameof(AccountSettings.SmtpPort), "465")]
    [InlineData("HAZARDSPRINT_SMTP_USER", "env-user", nameof(AccountSettings.SmtpUser), "env-user")]
    [InlineData("HAZARDSPRINT_SMTP_PASSWORD", EnvironmentPassword, nameof(AccountSettings.SmtpPassword), EnvironmentPassword)]
    [InlineData("HAZARDSPRINT_SMTP_FROM", "env-from@example.com", nameof(AccountSettings.SmtpFrom), "env-from@example.com")]
    [InlineData("HAZARDSPRINT_DEVELOPER_MODE", "yes", nameof(AccountSettings.DeveloperMode), "True")]
    [InlineData("HAZARDSPRINT_EFFECTS_VOLUME", " 0.5 ", nameof(GameSettings.EffectsVolume), "0.5")]
    [InlineData("HAZARDSPRINT_MUTED", "off", nameof(GameSettings.Muted), "False")]
    [InlineData("HAZARDSPRINT_WINDOW_X", "-1200", nameof(GameSettings.WindowX), "-1200")]
    public void An_environment_variable_wins_over_the_file(string variable, string value, string property, string expected)
    {
        // The file sets each property named in the rows to something other than the expected
        // value, so a variable that was ignored cannot go unnoticed.
        WriteFileWithEverySetting();
        _environment[variable] = value;

        // The reference is the same file read with no environment at all. It has its own log, so
        // what it reports does not count in the check of _log at the end.
        var fromFile = All(new SettingsLoader(new MemoryLog(), _ => null) { OtherSchemas = [AccountSettings.Schema] });
        var settings = All(Loader());

        Assert.Equal(expected, settings[property]);
        // Guards the test itself: if the file already held the expected value, the check above
        // would pass even with the variable ignored.
        Assert.NotEqual(expected, fromFile[property]);
        // Only the one setting changed.
        foreach (var key in settings.Keys.Where(k => k != property))
        {
            // Catches a variable wired to the wrong property, or one that changes a neighbour as
            // well.
            Assert.Equal(fromFile[key], settings[key]);
        }

        Assert.Empty(_log.LinesAt(LogLevel.Warning));
    }

    [Fact]
    public void An_empty_environment_variable_counts_as_unset()
    {
        WriteFileWithEverySetting();
        foreach (var field in AccountSettings.Schema.Fields)
        {
            // Lookup returns this empty text as it is, not null, so it is the loader that must
            // treat both alike. Taken at its word, it would blank the password and give a bad
            // number for the port.
            _environment[field.EnvironmentName] = string.Empty;
        }

        var account = Loader().Load(SettingsPath, AccountSettings.Schema);

        Assert.Equal(FilePassword, account.SmtpPassword);
        Assert.Equal(2525, account.SmtpPort);
        Assert.Empty(_log.LinesAt(LogLevel.Warning));
    }

    /// <summary>
    /// The rows cover text that is no number, a fraction, an unknown word for a flag, and numbers
    /// out of range. Ports 0 and 65536 lie just outside 1 to 65535, and NaN needs care because each
    /// ordering comparison with it is false.
    /// </summary>
    [Theory]
    [InlineData("HAZARDSPRINT_SMTP_PORT", "five")]
    [InlineData("HAZARDSPRINT_SMTP_PORT", "0")]
    [InlineData("HAZARDSPRINT_SMTP_PORT", "65536")]
    [InlineData("HAZARDSPRINT_SMTP_PORT", "25.5")]
    [InlineData("HAZARDSPRINT_AD_TEST_MODE", "maybe")]
    [InlineData("HAZARDSPRINT_EFFECTS_VOLUME", "1.5")]
    [InlineData("HAZARDSPRINT_MUSIC_VOLUME", "NaN")]
    [InlineData("HAZARDSPRINT_WINDOW_WIDTH", "640")]
    public void A_bad_environment_value_is_ignored_with_a_warning_naming_the_variable(string variable, string value)
    {
        WriteFileWithEverySetting();
        _environment[variable] = value;

        var loader = Loader();
        var settings = loader.Load(SettingsPath);
        var account = loader.Load(SettingsPath, AccountSettings.Schema);

        // These two values come from the file and not from the defaults for the port, which would
        // be 587, so a bad variable falls back one step and not two.
        Assert.Equal(2525, account.SmtpPort);
        Assert.False(settings.AdTestMode);
        // The file's value of the same setting stands.
        Assert.Equal(new SettingsLoader(new MemoryLog(), _ => null).Load(SettingsPath), settings);
        // Exactly one warning for two loads also shows that a variable of one group is not
        // reported again while the other group loads.
        var warning = Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.Contains(variable, warning.Message, StringComparison.Ordinal);
        // The value itself must not be quoted, since a bad value may be a secret put in the wrong
        // variable. The variable's name is taken out first so that only the rest of the message is
        // searched; in the row with "0", no digit 0 may appear there.
        Assert.DoesNotContain(value, warning.Message.Replace(variable, string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
    }

    /// <summary>
    /// Pairs a label for the test report with the raw content. Content is bytes and not text
    /// because the last two cases cannot be written as a valid string. The "too deep" case nests
    /// 100 arrays, more than the 64 levels System.Text.Json accepts by default.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles() => new()
    {
        { "not JSON at all", Encoding.UTF8.GetBytes("InternetCheckUrl = https://x.example") },
        { "cut short", Encoding.UTF8.GetBytes("{\"InternetCheckUrl\": \"https://x.example\", \"SmtpPassword\": \"file-pass-Qx7!secret\"") },
        { "missing value", Encoding.UTF8.GetBytes("{\"SmtpPort\": , \"SmtpPassword\": \"file-pass-Qx7!secret\"}") },
        { "two objects", Encoding.UTF8.GetBytes("{\"SmtpPassword\": \"file-pass-Qx7!secret\"} {}") },
        { "an array", Encoding.UTF8.GetBytes("[{\"InternetCheckUrl\": \"https://x.example\"}]") },
        { "a string", Encoding.UTF8.GetBytes("\"file-pass-Qx7!secret\"") },
        { "empty", [] },
        { "too deep", Encoding.UTF8.GetBytes("{\"InternetCheckUrl\":" + new string('[', 100) + new string(']', 100) + "}") },
        { "not UTF-8", [.. Encoding.UTF8.GetBytes("{\"SmtpHost\": \"bad "), 0xC3, 0x28, 0xFF, .. Encoding.UTF8.GetBytes("\"}")] },
        { "not UTF-8 in a key", [.. Encoding.UTF8.GetBytes("{\"Smtp"), 0xFE, 0xFF, .. Encoding.UTF8.GetBytes("\": 1}")] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_cannot_be_read_as_settings_gives_the_defaults_and_one_warning(string kind, byte[] content)
    {
        File.WriteAllBytes(SettingsPath, content);
        // A broken file must not stop the step after it: this variable still has to be applied on
        // top of the defaults.
        _environment["HAZARDSPRINT_AD_GAME_ID"] = "still-applied";

        var loader = Loader();
        var settings = loader.Load(SettingsPath);
        var account = loader.Load(SettingsPath, AccountSettings.Schema);

        Assert.Equal(new GameSettings { AdGameId = "still-applied" }, settings);
        // Some of these files hold readable entries before the broken place; none of them may be
        // taken, so the result is the full default record and not a partial one.
        Assert.Equal(new AccountSettings(), account);
        var warning = Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.Contains(SettingsPath, warning.Message, StringComparison.Ordinal);
        Assert.Empty(_log.LinesAt(LogLevel.Error));
        // The whole log is searched, not just the warning, because an error text from a parser can
        // quote the content it stopped at.
        Assert.DoesNotContain(FilePassword, string.Join("\n", _log.Lines), StringComparison.Ordinal);
        // A broken file still counts as present, so no template is put beside it. The label is the
        // message shown when this check fails.
        Assert.False(File.Exists(TemplatePath), kind);
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read()
    {
        // Windows editors often save UTF-8 with a byte order mark.
        File.WriteAllText(SettingsPath, "{\"SmtpPort\": 2525, \"AdGameId\": \"bom\"}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var loader = Loader();
        var settings = loader.Load(SettingsPath);

        // SmtpPort is the first key after the mark, and the value differs from the default 587, so
        // the mark did not spoil the start of the text.
        Assert.Equal(2525, loader.Load(SettingsPath, AccountSettings.Schema).SmtpPort);
        Assert.Equal("bom", settings.AdGameId);
        Assert.Empty(_log.LinesAt(LogLevel.Warning));
    }

    /// <summary>
    /// Each row holds a JSON entry, the property it belongs to and the wording the warning must use
    /// for the expected type. There is no conversion between types: "2525" in quotes is no number,
    /// and 0 is no flag.
    /// </summary>
    [Theory]
    [InlineData("\"SmtpPort\": \"2525\"", nameof(AccountSettings.SmtpPort), "a whole number")]
    [InlineData("\"SmtpPort\": 70000", nameof(AccountSettings.SmtpPort), "a whole number")]
    [InlineData("\"SmtpPort\": 25.5", nameof(AccountSettings.SmtpPort), "a whole number")]
    [InlineData("\"SmtpPort\": -1", nameof(AccountSettings.SmtpPort), "a whole number")]
    [InlineData("\"AdTestMode\": \"false\"", nameof(GameSettings.AdTestMode), "true or false")]
    [InlineData("\"AdTestMode\": 0", nameof(GameSettings.AdTestMode), "true or false")]
    [InlineData("\"InternetCheckUrl\": 5", nameof(GameSettings.InternetCheckUrl), "a string")]
    [InlineData("\"InternetCheckUrl\": [\"https://x.example\"]", nameof(GameSettings.InternetCheckUrl), "a string")]
    [InlineData("\"SmtpPassword\": {\"value\": \"file-pass-Qx7!secret\"}", nameof(AccountSettings.SmtpPassword), "a string")]
    [InlineData("\"SmtpPassword\": true", nameof(AccountSettings.SmtpPassword), "a string")]
    public void A_value_of_the_wrong_type_keeps_that_default_with_a_warning_and_the_other_values_still_apply(string entry, string property, string expected)
    {
        // The bad entry stands between two good ones, so the test shows that reading goes on after
        // it. The first row gives {"AdGameId": "kept", "SmtpPort": "2525", "SmtpHost":
        // "also-kept"}.
        File.WriteAllText(SettingsPath, $"{{\"AdGameId\": \"kept\", {entry}, \"SmtpHost\": \"also-kept\"}}");

        var settings = All(Loader());

        // Reading a file that does not exist gives the defaults, which saves listing one per row.
        // That loader writes to the same log, so the single warning expected below also relies on
        // a missing file being silent.
        Assert.Equal(All(Loader(), "missing.json")[property], settings[property]);
        Assert.Equal("kept", settings[nameof(GameSettings.AdGameId)]);
        Assert.Equal("also-kept", settings[nameof(AccountSettings.SmtpHost)]);
        var warning = Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.Contains($"'{property}' must be {expected}", warning.Message, StringComparison.Ordinal);
        // The row with the password inside an object is the one that matters here: the warning may
        // name the key and the type, but not show what was found.
        Assert.DoesNotContain(FilePassword, warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_keys_are_ignored_with_a_warning_and_null_values_keep_the_default()
    {
        // The first key lacks one "s", so the password stands under a name no schema marks as
        // secret; the null is for a port whose default is 587.
        File.WriteAllText(SettingsPath, "{\"SmtpPasword\": \"file-pass-Qx7!secret\", \"SmtpPort\": null, \"AdGameId\": \"kept\"}");

        var loader = Loader();
        var settings = loader.Load(SettingsPath);

        Assert.Equal(new GameSettings { AdGameId = "kept" }, settings);
        // A null counts as not given, so the port stays at 587, and the single warning below shows
        // that null is not reported as a wrong type.
        Assert.Equal(new AccountSettings(), loader.Load(SettingsPath, AccountSettings.Schema));
        var warning = Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.Contains("unknown key 'SmtpPasword'", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(FilePassword, warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_key_of_a_group_the_loader_is_not_told_of_is_unknown()
    {
        File.WriteAllText(SettingsPath, "{\"SmtpHost\": \"smtp.example\"}");

        // No OtherSchemas here, unlike in Loader, so the loader knows the runtime's own keys
        // alone.
        new SettingsLoader(_log, Lookup).Load(SettingsPath);

        Assert.Contains("unknown key 'SmtpHost'", Assert.Single(_log.LinesAt(LogLevel.Warning)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_settings_path_that_is_a_folder_gives_the_defaults_without_a_crash()
    {
        // Makes the path exist but fail to open as a file, a different case from a missing file.
        // The test forbids errors and leaves open whether a warning is given.
        Directory.CreateDirectory(SettingsPath);

        var settings = Loader().Load(SettingsPath);

        Assert.Equal(new GameSettings(), settings);
        Assert.Empty(_log.LinesAt(LogLevel.Error));
    }

    [Fact]
    public void The_password_never_reaches_a_log_line_nor_the_settings_text()
    {
        // The password is in the file and the environment, next to every kind of warning the loader writes:
        // a wrong type, an unknown key, a bad environment value, and then a file that is not valid JSON.
        var readable = $$"""
            {
              "SmtpPassword": "{{FilePassword}}",
              "SmtpUser": "{{FilePassword}}x",
              "SmtpPort": "{{FilePassword}}",
              "smtp_password": "{{FilePassword}}",
              "SmtpFrom": {"{{FilePassword}}": true}
            }
            """;
        // The colon after the second key is missing, so parsing stops right beside the password,
        // where a quoted excerpt would show it.
        var malformed = $$"""{"SmtpHost": "smtp.example", "SmtpPassword" "{{FilePassword}}"}""";
        // The environment password is valid for the first variable and a bad number for the
        // second, so it passes both through the normal path and through the one that writes a
        // warning.
        _environment["HAZARDSPRINT_SMTP_PASSWORD"] = EnvironmentPassword;
        _environment["HAZARDSPRINT_SMTP_PORT"] = EnvironmentPassword;
        var logFile = _folder.File("hazardsprint.log");
        // Receives what the file log echoes, a third place besides the log file and _log where a
        // password could show up.
        var echo = new StringWriter();

        var loaded = new List<AccountSettings>();
        // The file log has to be closed before its file is read back below, so the block ends
        // before the checks.
        using (var fileLog = new FileLog(logFile, echo))
        {
            var sink = new CompositeLog(fileLog, _log);
            foreach (var content in new[] { readable, malformed })
            {
                File.WriteAllText(SettingsPath, content);
                // Each content needs its own loader, because one that has read the first text
                // would not read the second.
                var loader = new SettingsLoader(sink, Lookup) { OtherSchemas = [AccountSettings.Schema] };
                var settings = loader.Load(SettingsPath);
                var account = loader.Load(SettingsPath, AccountSettings.Schema);
                // Prints both records through their own text form, which is what a careless log
                // line would do; the next line goes through Describe, the intended way.
                sink.Info($"Settings: {settings} {account}");
                sink.Info($"Settings: {settings.Describe()}");
                loaded.Add(account);
            }
        }

        // The environment's password wins in both rounds, also over the malformed file that gives
        // no values itself.
        Assert.All(loaded, account => Assert.Equal(EnvironmentPassword, account.SmtpPassword));
        Assert.Equal(FilePassword + "x", loaded[0].SmtpUser);
        // Two wrong types, one unknown key and the bad port variable twice, then the malformed file.
        Assert.Equal(6, _log.LinesAt(LogLevel.Warning).Count);
        var everything = string.Join("\n", _log.Lines.Select(l => l.Message)) + File.ReadAllText(logFile) + echo;
        // SmtpUser is not a secret and may be printed, and its value is the password with an "x"
        // added. That longer text is replaced first; what then still matches would be a real leak.
        Assert.DoesNotContain(FilePassword, everything.Replace(FilePassword + "x", "(user)", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.DoesNotContain(EnvironmentPassword, everything, StringComparison.Ordinal);
        // Looks for a piece from the middle, which would catch a password that was shortened or
        // masked in part.
        Assert.DoesNotContain("pass-Zk9", everything, StringComparison.Ordinal);
        // The checks above would also pass if nothing had been printed, so this one makes sure
        // that the password's line was there, with the mask in place of the value.
        Assert.Contains("SmtpPassword = " + GameSettings.SecretMask, File.ReadAllText(logFile), StringComparison.Ordinal);
    }

    /// <summary>
    /// The common set-up: it shares _log and the environment with the test and knows both groups.
    /// WriteTemplate keeps its default, so loading from a folder without settings.json writes the
    /// template there.
    /// </summary>
    private SettingsLoader Loader() => new(_log, Lookup) { OtherSchemas = [AccountSettings.Schema] };

    /// <summary>
    /// Asked when the loader wants a value, so entries added after the loader was made but before
    /// it looks are still seen. Null means not set, while an empty text is passed on as it is.
    /// </summary>
    private string? Lookup(string name) => _environment.TryGetValue(name, out var value) ? value : null;

    /// <summary>
    /// The double braces fill in the password, single ones are plain JSON. These values are chosen
    /// against the rows of the environment test: Muted is true because its row turns it off, and
    /// AdTestMode is false because its rows turn it on.
    /// </summary>
    private void WriteFileWithEverySetting() => File.WriteAllText(SettingsPath, $$"""
        {
          "InternetCheckUrl": "https://file.example/",
          "AdGameId": "file-ad",
          "AdTestMode": false,
          "SmtpHost": "smtp.file.example",
          "SmtpPort": 2525,
          "SmtpUser": "file-user",
          "SmtpPassword": "{{FilePassword}}",
          "SmtpFrom": "file-from@example.com",
          "DeveloperMode": false,
          "EffectsVolume": 0.25,
          "MusicVolume": 0.75,
          "Muted": true,
          "FullScreen": true,
          "VSync": true,
          "ShowFrameRate": true,
          "WindowWidth": 1600,
          "WindowHeight": 900,
          "WindowX": 40,
          "WindowY": 30
        }
        """);

    /// <summary>Every value of both groups by property name, as invariant text.</summary>
    private Dictionary<string, string> All(SettingsLoader loader, string? file = null)
    {
        var path = file is null ? SettingsPath : _folder.File(file);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Both groups go into one map, so a property name used in both would keep the account
        // value; the names must stay distinct.
        foreach (var record in new object[] { loader.Load(path), loader.Load(path, AccountSettings.Schema) })
        {
            // Instance properties only, which leaves out static members such as the schema.
            foreach (var property in record.GetType().GetProperties(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
            {
                // The invariant culture keeps 0.5 from turning into "0,5" on some machines, and a
                // null, such as an unset window position, becomes an empty text.
                values[property.Name] = Convert.ToString(property.GetValue(record), System.Globalization.CultureInfo.InvariantCulture)!;
            }
        }

        return values;
    }
}
