/*
 * Checks the way a player's choice takes from LiveSettings through SettingsWriter into
 * settings.json and back through SettingsLoader. A test makes a LiveSettings from loaded or
 * default settings, changes values with its setters, and then either calls Save or runs frames
 * through Step, where Update decides when to write. The writer fills a temporary file and renames
 * it over the old one; tests replace OpenTemporary to make that fail or to look at the file just
 * before the rename. Load then reads the result as the next start would. Loader and writer share
 * one log, so tests that count warnings must mind what Load has already reported.
 */
using System.Text.Json;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Settings;

namespace HazardSprint.Platform.Tests.Services;

/// <summary>
/// The player's choices are written into settings.json and read back at the next start, next to whatever else
/// the file holds; a write that fails part-way leaves the old file as it was.
/// </summary>
public sealed class SettingsWriterTests : IDisposable
{
    /// <summary>
    /// Several tests list the folder's files to prove that nothing was left behind, so it should
    /// hold nothing but what the test itself puts there.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    private string SettingsPath => _folder.File("settings.json");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Packs what a rewrite must live with into one file: a comment ahead of the object, a trailing
    /// comma, a key in other casing, a key the loader does not know with a secret in it, and a
    /// value of the wrong type.
    /// </summary>
    private const string HandWritten = """
        // my set-up
        {
          "AdGameId": "my-ad-id",
          "senderPass": "hand-typed-secret",
          "effectsvolume": 0.9,
          "AdTestMode": "not a flag",
        }
        """;

    [Fact]
    public void A_change_is_written_and_read_back_at_the_next_start_beside_the_keys_the_player_typed()
    {
        File.WriteAllText(SettingsPath, HandWritten);
        var choices = new LiveSettings(Load(), SettingsPath, new SettingsWriter(_log));

        choices.SetEffectsVolume(0.35f);
        choices.SetShowFrameRate(true);
        choices.SetWindowBounds(-300, 40, 1024, 576);
        // Save writes at once, without the rest period that Update waits for, and returns true
        // when nothing is left to write.
        Assert.True(choices.Save());

        var next = Load();
        // Load makes a new loader, so these values come from the disk and not from the
        // LiveSettings above.
        Assert.Equal(0.35f, next.EffectsVolume);
        Assert.True(next.ShowFrameRate);
        Assert.Equal((-300, 40, 1024, 576), (next.WindowX!.Value, next.WindowY!.Value, next.WindowWidth, next.WindowHeight));
        // MusicVolume was neither in the file nor changed, so it must still read as its default.
        Assert.Equal(new GameSettings().MusicVolume, next.MusicVolume);
        Assert.Equal("my-ad-id", next.AdGameId);

        // Parsed with strict defaults, which accept no comments or trailing commas, so this also
        // proves that the rewritten file is plain JSON.
        using var document = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        var keys = document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The player's spelling and order stay, the bad value the loader ignores stays too; only choices were added.
        Assert.Equal(["AdGameId", "senderPass", "effectsvolume", "AdTestMode", "ShowFrameRate", "WindowX", "WindowY", "WindowWidth", "WindowHeight"], keys);
        // The entry is kept as the text it was, although the loader cannot use it; mending or
        // dropping it would lose what the player typed.
        Assert.Equal("not a flag", document.RootElement.GetProperty("AdTestMode").GetString());
        Assert.Equal("hand-typed-secret", document.RootElement.GetProperty("senderPass").GetString());
        // The number is written in the short form of the float. Widened to a double first, 0.35f
        // would appear as 0.3499999940395355 and this exact comparison would fail.
        Assert.Equal(0.35, document.RootElement.GetProperty("effectsvolume").GetDouble());
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("hand-typed-secret", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_choices_changed_in_the_game_are_written_so_an_environment_override_stays_out_of_the_file()
    {
        // This lookup answers for one variable alone, and there is no file yet, so the 0.1 can
        // only come from the environment.
        var fromEnvironment = new SettingsLoader(_log, name => name == "HAZARDSPRINT_MUSIC_VOLUME" ? "0.1" : null) { WriteTemplate = false }.Load(SettingsPath);
        Assert.Equal(0.1f, fromEnvironment.MusicVolume);
        var choices = new LiveSettings(fromEnvironment, SettingsPath, new SettingsWriter(_log));

        choices.SetMuted(true);
        choices.Save();

        // The whole file is compared: it holds the one change and neither the overriding 0.1 nor
        // any defaults. If the override were saved, it would outlive the variable. Line ends are
        // evened out because they differ between systems.
        Assert.Equal("{\n  \"Muted\": true\n}\n", File.ReadAllText(SettingsPath).Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_that_fails_part_way_leaves_the_old_file_whole_and_the_change_unsaved()
    {
        File.WriteAllText(SettingsPath, HandWritten);
        var before = File.ReadAllBytes(SettingsPath);
        // The disk fills up after a few bytes of the new text.
        var writer = new SettingsWriter(_log) { OpenTemporary = (path, _) => new FailingStream(File.Create(path), bytesBeforeFailure: 12) };
        // The settings are loaded with 0.9 as the effects volume, under the player's own spelling;
        // the failed save must leave that value to be read again at the end.
        var choices = new LiveSettings(Load(), SettingsPath, writer);

        choices.SetEffectsVolume(0.1f);

        Assert.False(choices.Save());
        // Compared as bytes, since a comparison of text could miss a change in the encoding.
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        // FailingStream wraps a real file, so a temporary file did exist and the writer must have
        // removed it after the failure.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
        Assert.True(choices.HasUnsavedChanges);
        // Asks for one matching warning and not for a single one, because Load has already warned
        // about the hand-written file.
        Assert.Contains(_log.LinesAt(LogLevel.Warning), l => l.Message.Contains("could not be written", StringComparison.Ordinal));
        Assert.Equal(0.9f, Load().EffectsVolume);
    }

    [Fact]
    public void A_full_disk_is_warned_about_once_the_choice_waits_in_memory_and_is_written_when_there_is_room()
    {
        // The lambda below reads this variable at each call, so setting it to false later gives
        // the same writer a disk with room again.
        var full = true;
        var writer = new SettingsWriter(_log)
        {
            OpenTemporary = (path, _) => full ? new FailingStream(File.Create(path), bytesBeforeFailure: 0) : File.Create(path),
        };
        var choices = new LiveSettings(new GameSettings(), SettingsPath, writer);
        var notes = new List<string?>();
        // Records each note in order, with null standing for "no note any more".
        choices.UnsavedNoteChanged += notes.Add;
        var time = new GameTime();

        choices.SetMusicVolume(0.3f);
        // Ten seconds of frames on a full disk: the write is tried again and again, the warning is given once.
        for (int frame = 0; frame < 600; frame++) Step(choices, time);

        // Six hundred frames of 1/60 second leave time for many tries, and a warning for each of
        // them would flood the log.
        Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.True(choices.HasUnsavedChanges);
        Assert.Equal(0.3f, choices.Current.MusicVolume);
        Assert.Equal(SettingsWriter.NotWritableNote, choices.UnsavedNote);
        // With nothing on the disk before, a failed write must not leave an empty or partial
        // settings.json either.
        Assert.False(File.Exists(SettingsPath));

        full = false;
        // Sixty frames are one second of game time; no setter is called, so the pending change has
        // to be tried again by Update alone.
        for (int frame = 0; frame < 60; frame++) Step(choices, time);

        Assert.False(choices.HasUnsavedChanges);
        Assert.Equal(0.3f, Load().MusicVolume);
        Assert.Null(choices.UnsavedNote);
        // The event was raised twice in all, when the trouble began and when it ended, and not at
        // each failed try.
        Assert.Equal([SettingsWriter.NotWritableNote, null], notes);
        Assert.Contains(_log.LinesAt(LogLevel.Info), l => l.Message.Contains("written again", StringComparison.Ordinal));
        Assert.Single(_log.LinesAt(LogLevel.Warning));
    }

    /// <summary>
    /// One text is cut short, one has an array where an object belongs, and one is turned into
    /// bytes that are not UTF-8 by the test below.
    /// </summary>
    public static TheoryData<string> UnreadableFiles() => new()
    {
        "{ \"AdGameId\": \"half-typed",
        "[ \"MusicVolume\", 0.2 ]",
        "{ \"senderPass\": \"caf\u00e9\" }\n",
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_the_game_cannot_read_is_never_replaced_the_choice_holds_and_the_player_is_told(string text)
    {
        // The last case is not UTF-8: a password typed in another encoding.
        var bytes = text.Contains('\u00e9', StringComparison.Ordinal) ? System.Text.Encoding.Latin1.GetBytes(text) : System.Text.Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(SettingsPath, bytes);
        var choices = new LiveSettings(Load(), SettingsPath, new SettingsWriter(_log));
        // Load has just warned about the same unreadable file; clearing the log leaves the
        // writer's own warnings to be counted.
        _log.Clear();

        choices.SetVSync(true);
        // Saved twice on purpose: both tries must fail, yet the single warning checked below means
        // that the second one stays quiet.
        Assert.False(choices.Save());
        Assert.False(choices.Save());

        Assert.Equal(bytes, File.ReadAllBytes(SettingsPath));
        // A count of one file rules out a leftover temporary file, a backup and a template alike.
        Assert.Single(Directory.GetFiles(_folder.Path));
        Assert.True(choices.Current.VSync);
        Assert.True(choices.HasUnsavedChanges);
        Assert.Equal(SettingsWriter.UnreadableNote, choices.UnsavedNote);
        var warning = Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.Contains("left as it is", warning.Message, StringComparison.Ordinal);

        // The player mends the file while the game runs: the next try writes the choice beside what they typed.
        File.WriteAllText(SettingsPath, "{ \"AdGameId\": \"mended\" }");
        // No setter was called since the failure, so the change was still held. The writer must
        // also read the file afresh, because "mended" came after the settings were loaded.
        Assert.True(choices.Save());
        Assert.Null(choices.UnsavedNote);
        Assert.Equal(new GameSettings { AdGameId = "mended", VSync = true }, Load());
    }

    [Fact]
    public void A_key_given_twice_is_warned_about_the_last_counts_and_a_rewrite_keeps_every_key_it_did_not_change()
    {
        File.WriteAllText(SettingsPath, """
            {
              "SmtpHost": "old.example.com",
              "SmtpPassword": "hand-typed-secret",
              "MusicVolume": 0.2,
              "SmtpHost": "smtp.example.com",
              "musicvolume": 0.4,
              "SmtpUser": "game@example.com"
            }
            """);
        // Knows both groups, so the SMTP keys are not reported as unknown and the warnings can be
        // counted exactly.
        var loader = new SettingsLoader(_log, _ => null) { WriteTemplate = false, OtherSchemas = [AccountSettings.Schema] };
        var loaded = loader.Load(SettingsPath);
        var account = loader.Load(SettingsPath, AccountSettings.Schema);

        // The two spellings count as the same key: 0.2 is read first, then 0.4 under "musicvolume"
        // replaces it.
        Assert.Equal(0.4f, loaded.MusicVolume);
        Assert.Equal("smtp.example.com", account.SmtpHost);
        var warnings = _log.LinesAt(LogLevel.Warning).Select(l => l.Message).ToArray();
        // One warning for each repeated key, although two groups were loaded from the file.
        Assert.Equal(2, warnings.Length);
        Assert.Contains(warnings, w => w.Contains("'SmtpHost' is given more than once; the last one counts", StringComparison.Ordinal));
        // The key is named as spelled at its later place, which is the one that counts.
        Assert.Contains(warnings, w => w.Contains("'musicvolume' is given more than once", StringComparison.Ordinal));

        // Drops the loader's two warnings, so the check after saving sees what the writer reports
        // and nothing else.
        _log.Clear();
        var choices = new LiveSettings(loaded, SettingsPath, new SettingsWriter(_log) { OtherSchemas = [AccountSettings.Schema] });
        choices.SetMusicVolume(0.7f);
        choices.SetMuted(true);
        Assert.True(choices.Save());

        Assert.Empty(_log.LinesAt(LogLevel.Warning));
        Assert.Single(Directory.GetFiles(_folder.Path));
        using var document = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        // A list of pairs and not a dictionary, because repeated names and their order are the
        // point here. ToString gives a number as written in the file and a JSON true as "True".
        var properties = document.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.ToString())).ToArray();
        // Every key stays where it was; both spellings of the changed volume carry the new value.
        Assert.Equal(
            [("SmtpHost", "old.example.com"), ("SmtpPassword", "hand-typed-secret"), ("MusicVolume", "0.7"), ("SmtpHost", "smtp.example.com"), ("musicvolume", "0.7"), ("SmtpUser", "game@example.com"), ("Muted", "True")],
            properties);
        // Reading the file again must give the same account, which shows that "smtp.example.com"
        // is still the last SmtpHost, and the old settings with just the two changes.
        var again = new SettingsLoader(new MemoryLog(), _ => null) { WriteTemplate = false, OtherSchemas = [AccountSettings.Schema] };
        Assert.Equal(account, again.Load(SettingsPath, AccountSettings.Schema));
        Assert.Equal(loaded with { MusicVolume = 0.7f, Muted = true }, again.Load(SettingsPath));
    }

    /// <summary>
    /// The binary groups are the rights of owner, group and others, with read, write and execute in
    /// each. So 0b110_100_100 is octal 644, and a file with a password goes from there to
    /// 0b110_000_000, octal 600, while one without keeps its 644.
    /// </summary>
    public static TheoryData<int?, bool, int> Permissions() => new()
    {
        // The mode before the rewrite (none: no file yet), whether the file holds the password, the mode after it.
        { null, false, 0b110_000_000 },
        { 0b110_000_000, true, 0b110_000_000 },
        { 0b110_100_100, true, 0b110_000_000 },
        { 0b110_110_100, true, 0b110_000_000 },
        { 0b110_100_100, false, 0b110_100_100 },
        { 0b110_110_000, false, 0b110_110_000 },
    };

    [Theory]
    [MemberData(nameof(Permissions))]
    public void A_rewrite_keeps_the_file_private_when_it_holds_a_password_and_keeps_the_players_permissions_otherwise(int? before, bool password, int after)
    {
        // Unix modes do not exist on Windows, where setting one throws, so the test ends here and
        // counts as passed.
        if (OperatingSystem.IsWindows()) return;
        // A null mode leaves the folder empty, so that row tests the first write, which must
        // create the file readable and writable by its owner alone.
        if (before is { } mode)
        {
            File.WriteAllText(SettingsPath, password ? "{ \"SmtpPassword\": \"hand-typed-secret\" }" : "{ \"SmtpHost\": \"smtp.example.com\" }");
            File.SetUnixFileMode(SettingsPath, (UnixFileMode)mode);
        }

        // What the temporary file looks like at the moment it is renamed over the old one.
        UnixFileMode? atRename = null;
        // The temporary file is opened as in the real game, with a wrapper that notes its mode
        // after closing. The final mode alone would not show whether the text had lain open to
        // other users before the rename.
        var writer = new SettingsWriter(_log)
        {
            OtherSchemas = [AccountSettings.Schema],
            OpenTemporary = (path, mode) => new WatchedStream(SettingsWriter.CreateTemporary(path, mode), () => atRename = OperatingSystem.IsWindows() ? null : File.GetUnixFileMode(path)),
        };
        var choices = new LiveSettings(new GameSettings(), SettingsPath, writer);

        choices.SetEffectsVolume(0.25f);
        Assert.True(choices.Save());

        Assert.Equal((UnixFileMode)after, File.GetUnixFileMode(SettingsPath));
        // The mode must already be right before the rename; setting it afterwards would leave a
        // moment when others could read the password.
        Assert.Equal((UnixFileMode)after, atRename);
        Assert.Equal(0.25f, Load().EffectsVolume);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    [Fact]
    public void A_temporary_file_a_killed_game_left_is_removed_at_the_next_start_and_one_of_a_running_game_is_not()
    {
        // The real settings file is there too, to show that the clean-up does not touch it.
        File.WriteAllText(SettingsPath, "{}");
        // Process ids above the system's largest are never running.
        var left = SettingsPath + ".2147483000.tmp";
        // The name this running process would use itself; removing such a file could break a write
        // in progress.
        var mine = SettingsWriter.TemporaryFileOf(SettingsPath);
        // Ends in .tmp like the others but has no process id in the middle, so it may belong to
        // the player or another program.
        var other = SettingsPath + ".bak.tmp";
        foreach (var file in new[] { left, mine, other }) File.WriteAllText(file, "{ \"senderPass\": \"hand-typed-secret\" }");

        // Called directly, with no settings loaded and nothing to save, so what disappears is the
        // work of this call alone.
        SettingsWriter.RemoveLeftovers(SettingsPath, _log);

        Assert.False(File.Exists(left));
        Assert.True(File.Exists(mine));
        Assert.True(File.Exists(other));
        Assert.True(File.Exists(SettingsPath));
        Assert.Contains(_log.LinesAt(LogLevel.Info), l => l.Message.Contains("2147483000.tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row pairs a file with the key its warning must name: a wrong type, or a number outside
    /// the range for that setting. The good MusicVolume comes after the bad value, so reading must
    /// go on past it.
    /// </summary>
    public static TheoryData<string, string> BadChoices() => new()
    {
        { "{\"EffectsVolume\": \"loud\", \"MusicVolume\": 0.2}", nameof(GameSettings.EffectsVolume) },
        { "{\"EffectsVolume\": 1.5, \"MusicVolume\": 0.2}", nameof(GameSettings.EffectsVolume) },
        { "{\"FullScreen\": \"yes\", \"MusicVolume\": 0.2}", nameof(GameSettings.FullScreen) },
        { "{\"WindowWidth\": 320, \"MusicVolume\": 0.2}", nameof(GameSettings.WindowWidth) },
        { "{\"WindowX\": 1e9, \"MusicVolume\": 0.2}", nameof(GameSettings.WindowX) },
    };

    [Theory]
    [MemberData(nameof(BadChoices))]
    public void A_hand_edited_bad_choice_falls_back_to_its_default_and_the_rest_of_the_file_still_counts(string text, string key)
    {
        File.WriteAllText(SettingsPath, text);

        var settings = Load();

        Assert.Equal(0.2f, settings.MusicVolume);
        // Compares the whole record, so the bad value is neither used nor moved to the nearest
        // allowed one: a volume of 1.5 gives the default and not 1.
        Assert.Equal(new GameSettings() with { MusicVolume = 0.2f }, settings);
        var warning = Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.Contains(key, warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Changes_are_written_once_they_rest_for_the_delay_not_on_every_frame()
    {
        var choices = new LiveSettings(new GameSettings(), SettingsPath, new SettingsWriter(_log));
        // The only clock in this test: time passes by the frames that Step adds, so the result
        // does not depend on the speed of the machine.
        var time = new GameTime();

        // A slider dragged across half a second of frames, then let go.
        for (int frame = 0; frame < 30; frame++)
        {
            choices.SetMusicVolume(frame / 60f);
            Step(choices, time);
        }

        // The value changed in each of the 30 frames, so the waiting time began anew and never ran
        // out.
        Assert.Equal(0, choices.WriteCount);
        // Forty frames of 1/60 second are about 0.67 seconds without a change, enough for the
        // delay to pass once.
        for (int frame = 0; frame < 40; frame++) Step(choices, time);

        Assert.Equal(1, choices.WriteCount);
        // The last step of the drag was 29 / 60, about 0.483; the values passed on the way must
        // not be what was saved.
        Assert.Equal(29 / 60f, Load().MusicVolume, 0.01f);
        Assert.False(choices.HasUnsavedChanges);
    }

    [Fact]
    public void The_volumes_reach_the_audio_service_when_attached_and_at_every_change()
    {
        // Keeps the values it is given and plays nothing, so the test can read back what the
        // choices sent.
        var audio = new SilentAudio();
        var runtime = new GameRuntime(new GameServices { Log = _log, Preferences = new MemoryPreferences(), Audio = audio });
        // Made without a path or a writer, so this test touches no file.
        var choices = new LiveSettings(new GameSettings { EffectsVolume = 0.4f, MusicVolume = 0.3f });

        choices.AttachTo(runtime);
        // Attaching sends the current values at once; otherwise the sound would run at the
        // service's own levels until the first change.
        Assert.Equal((0.4f, 0.3f, false), (audio.EffectsVolume, audio.MusicVolume, audio.Muted));
        // Being registered as a frame system is what gets Update called in a running game, and so
        // what gets changes written there.
        Assert.Same(choices, runtime.GetFrameSystem<LiveSettings>());

        choices.SetEffectsVolume(0.7f);
        // Above the allowed range, so that the setter has to cut it down to 1 before the audio
        // service sees it.
        choices.SetMusicVolume(2f);
        choices.SetMuted(true);
        Assert.Equal((0.7f, 1f, true), (audio.EffectsVolume, audio.MusicVolume, audio.Muted));
    }

    /// <summary>
    /// Plays one frame of 1/60 second. The clock moves first because Update reads the time from it;
    /// 60 calls make one second of game time.
    /// </summary>
    private static void Step(LiveSettings choices, GameTime time)
    {
        time.BeginFrame(1f / 60f);
        choices.Update(time);
    }

    /// <summary>
    /// Plays the next start: a new loader each time, so the file is read again. No template is
    /// written, which keeps the file counts exact, and no variable is set. Keys of the account
    /// group are unknown to this loader and give warnings in _log.
    /// </summary>
    private GameSettings Load() => new SettingsLoader(_log, _ => null) { WriteTemplate = false }.Load(SettingsPath);

    /// <summary>A stream that runs <paramref name="onClose"/> once the text is written and the file closed, just before the rename.</summary>
    private sealed class WatchedStream(FileStream inner, Action onClose) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        /// <summary>
        /// Asks for the bytes to go to the disk itself, not just to the system's cache as a plain
        /// Flush would.
        /// </summary>
        public override void Flush() => inner.Flush(flushToDisk: true);
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
        /// <summary>
        /// Passes the span straight on; the base class would copy it into an array first and call
        /// the overload above.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                // Closed before the callback runs, so that the callback sees the finished file;
                // the writer renames it only after this Dispose returns, while the file still has
                // its temporary name here.
                inner.Dispose();
                onClose();
            }

            base.Dispose(disposing);
        }
    }

    /// <summary>A file stream that throws, as a full disk does, once a number of bytes went through.</summary>
    private sealed class FailingStream(Stream inner, int bytesBeforeFailure) : Stream
    {
        /// <summary>
        /// How many bytes may still pass; it goes down with each write and does not rise again, so
        /// the stream stays full once it is full.
        /// </summary>
        private int _left = bytesBeforeFailure;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Leads to the span overload, so that the bytes are counted in one place whichever
        /// overload the writer uses.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Lets through what still fits, as a filling disk does. With 12 bytes left and 200 to
            // write, 12 go to the file, the count falls to 0 and the write throws.
            int now = Math.Min(_left, buffer.Length);
            inner.Write(buffer[..now]);
            // Pushes the partial text into the file before the throw, so that a cut-off file
            // really lies on the disk.
            inner.Flush();
            _left -= now;
            // A write that fits exactly succeeds and the next one that is not empty throws. With a
            // limit of 0, the first such write fails.
            if (now < buffer.Length) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            // Closes the real file after a failure as well; on Windows an open file could not be
            // deleted, and the temporary one would stay behind.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
