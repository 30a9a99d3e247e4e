/*
 * Drives LiveSettings against a real settings.json in a temporary folder, with SettingsWriter
 * saving the choices and SettingsLoader reading them back. A typical test prepares the file, loads
 * it, changes choices through LiveSettings, saves, then checks the file's text or loads it afresh
 * as the next start would. The shared log collects messages from loader and writer alike, so
 * warning checks cover both. Failures, the time of day, environment variables and frame time are
 * supplied by the tests, which keeps disk errors and delays repeatable.
 */
using System.Text.Json;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;

namespace HazardSprint.Platform.Tests.Services;

/// <summary>
/// The player's choices are written into settings.json and read back at the next start, next to whatever else
/// the file holds; a write that fails part-way leaves the old file as it was.
/// </summary>
public sealed class SettingsWriterTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    private string SettingsPath => folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Holds what a person may type but strict JSON forbids, a comment and a trailing comma, plus a
    /// key in other casing and a value of the wrong type. The loader still takes 0.9 from
    /// "effectsvolume" as EffectsVolume.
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
        var choices = new LiveSettings(Load(), SettingsPath, new SettingsWriter(log));

        choices.SetEffectsVolume(0.35f);
        choices.SetShowFrameRate(true);
        choices.SetWindowBounds(-300, 40, 1024, 576);
        Assert.True(choices.Save());

        // Loading again goes through the file alone, so nothing held in memory by the choices
        // object can make these checks pass. The negative window X has to survive, and
        // MusicVolume, absent from the file, has to come back as the default.
        var next = Load();
        Assert.Equal(0.35f, next.EffectsVolume);
        Assert.True(next.ShowFrameRate);
        Assert.Equal((-300, 40, 1024, 576), (next.WindowX!.Value, next.WindowY!.Value, next.WindowWidth, next.WindowHeight));
        Assert.Equal(new GameSettings().MusicVolume, next.MusicVolume);
        Assert.Equal("my-ad-id", next.AdGameId);

        // Parse with default options throws on comments and trailing commas, so getting past this
        // line also shows that the saved file is strict JSON.
        using var document = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        var keys = document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The player's spelling and order stay, the bad value the loader ignores stays too; only choices were added.
        Assert.Equal(["AdGameId", "senderPass", "effectsvolume", "AdTestMode", "ShowFrameRate", "WindowX", "WindowY", "WindowWidth", "WindowHeight"], keys);
        Assert.Equal("not a flag", document.RootElement.GetProperty("AdTestMode").GetString());
        Assert.Equal("hand-typed-secret", document.RootElement.GetProperty("senderPass").GetString());
        // The float 0.35f widened to double is 0.34999999403953552, which would fail here. The
        // writer therefore has to put the short decimal 0.35 into the file.
        Assert.Equal(0.35, document.RootElement.GetProperty("effectsvolume").GetDouble());
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("hand-typed-secret", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_choices_changed_in_the_game_are_written_so_an_environment_override_stays_out_of_the_file()
    {
        // The lookup delegate stands in for the process environment and answers one name only. The
        // override reaches the loaded settings, yet must not count as a choice made in the game.
        var fromEnvironment = new SettingsLoader(log, name => name == "HAZARDSPRINT_MUSIC_VOLUME" ? "0.1" : null) { WriteTemplate = false }.Load(SettingsPath);
        Assert.Equal(0.1f, fromEnvironment.MusicVolume);
        var choices = new LiveSettings(fromEnvironment, SettingsPath, new SettingsWriter(log));

        choices.SetMuted(true);
        choices.Save();

        // Line endings are normalised first because they may differ by platform. The exact text
        // then proves that Muted is the sole key, with no trace of the 0.1 volume.
        Assert.Equal("{\n  \"Muted\": true\n}\n", File.ReadAllText(SettingsPath).Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_that_fails_part_way_leaves_the_old_file_whole_and_the_change_unsaved()
    {
        File.WriteAllText(SettingsPath, HandWritten);
        // Bytes rather than text are kept, so a change of encoding or line endings in the old file
        // would be noticed too.
        var before = File.ReadAllBytes(SettingsPath);
        // The disk fills up after a few bytes of the new text.
        var writer = new SettingsWriter(log) { OpenTemporary = path => new FailingStream(File.Create(path), bytesBeforeFailure: 12) };
        var choices = new LiveSettings(Load(), SettingsPath, writer);

        choices.SetEffectsVolume(0.1f);

        Assert.False(choices.Save());
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
        // The change has to stay marked as unsaved after a failed write, or nothing would show
        // that it still needs saving.
        Assert.True(choices.HasUnsavedChanges);
        Assert.Contains(log.LinesAt(LogLevel.Warning), l => l.Message.Contains("could not be written", StringComparison.Ordinal));
        Assert.Equal(0.9f, Load().EffectsVolume);
    }

    [Fact]
    public void A_file_that_is_not_a_json_object_is_kept_aside_before_a_new_one_is_written()
    {
        File.WriteAllText(SettingsPath, "{ \"AdGameId\": \"half-typed");
        // A fixed clock makes the name of the kept file predictable: its suffix is the date, a
        // dash and the time of day, in digits.
        var writer = new SettingsWriter(log, () => new DateTime(2026, 12, 24, 9, 30, 0));
        var choices = new LiveSettings(Load(), SettingsPath, writer);

        choices.SetVSync(true);
        Assert.True(choices.Save());

        Assert.True(Load().VSync);
        Assert.Equal("{ \"AdGameId\": \"half-typed", File.ReadAllText(SettingsPath + ".unreadable-20261224-093000"));
        Assert.Contains(log.LinesAt(LogLevel.Warning), l => l.Message.Contains("kept as", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row puts the bad value before a good MusicVolume, so a loader that gave up at the first
    /// bad key would miss 0.2. The rows cover wrong types as well as numbers outside the accepted
    /// range, such as a volume of 1.5.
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
        // Comparing the whole settings object, not just the named key, catches a bad value that
        // slips through or disturbs another setting.
        Assert.Equal(new GameSettings() with { MusicVolume = 0.2f }, settings);
        var warning = Assert.Single(log.LinesAt(LogLevel.Warning));
        Assert.Contains(key, warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Changes_are_written_once_they_rest_for_the_delay_not_on_every_frame()
    {
        var choices = new LiveSettings(new GameSettings(), SettingsPath, new SettingsWriter(log));
        var time = new GameTime();

        // A slider dragged across half a second of frames, then let go.
        for (int frame = 0; frame < 30; frame++)
        {
            // Each frame sets a new value, from 0 up to 29/60, about 0.483, so the choice has no
            // time to rest during the drag.
            choices.SetMusicVolume(frame / 60f);
            Step(choices, time);
        }

        Assert.Equal(0, choices.WriteCount);
        // Forty frames of 1/60 s give about 0.67 s without a change, so the delay must be shorter
        // than that. The count must then be exactly one, holding the last value of the drag.
        for (int frame = 0; frame < 40; frame++) Step(choices, time);

        Assert.Equal(1, choices.WriteCount);
        Assert.Equal(29 / 60f, Load().MusicVolume, 0.01f);
        Assert.False(choices.HasUnsavedChanges);
    }

    [Fact]
    public void The_volumes_reach_the_audio_service_when_attached_and_at_every_change()
    {
        var audio = new SilentAudio();
        var runtime = new GameRuntime(new GameServices { Log = log, Prefs = new MemoryPreferences(), Audio = audio });
        // No path or writer is passed, as this test is about the audio service and not about
        // saving.
        var choices = new LiveSettings(new GameSettings { EffectsVolume = 0.4f, MusicVolume = 0.3f });

        choices.AttachTo(runtime);
        Assert.Equal((0.4f, 0.3f, false), (audio.EffectsVolume, audio.MusicVolume, audio.Muted));
        Assert.Same(choices, runtime.GetFrameSystem<LiveSettings>());

        choices.SetEffectsVolume(0.7f);
        // A volume above the range is limited, not refused: 2 arrives at the audio service as 1.
        choices.SetMusicVolume(2f);
        choices.SetMuted(true);
        Assert.Equal((0.7f, 1f, true), (audio.EffectsVolume, audio.MusicVolume, audio.Muted));
    }

    /// <summary>
    /// Time has to advance before Update, which reads the frame's length from it to measure how
    /// long a change has rested.
    /// </summary>
    private static void Step(LiveSettings choices, GameTime time)
    {
        time.BeginFrame(1f / 60f);
        choices.Update(time);
    }

    /// <summary>
    /// Every environment name answers null, so variables set on the machine running the tests
    /// cannot alter the result. Warnings land in the shared log, where the bad-choice test looks
    /// for them.
    /// </summary>
    private GameSettings Load() => new SettingsLoader(log, _ => null) { WriteTemplate = false }.Load(SettingsPath);

    /// <summary>A file stream that throws, as a full disk does, once a number of bytes went through.</summary>
    private sealed class FailingStream(Stream inner, int bytesBeforeFailure) : Stream
    {
        /// <summary>
        /// Bytes that may still pass; it only falls, and once it is 0 every non-empty write throws.
        /// </summary>
        private int left = bytesBeforeFailure;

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
        /// Forwarding to the span overload makes both kinds of write draw on the same byte budget.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With 12 bytes left and a buffer of 100, 12 are written and flushed, left becomes 0
            // and the exception follows. A buffer that fits exactly passes without an error.
            int now = Math.Min(left, buffer.Length);
            inner.Write(buffer[..now]);
            inner.Flush();
            left -= now;
            if (now < buffer.Length) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            // The wrapped file has to be closed here, since on Windows an open handle from
            // File.Create would block deletion of the temporary file.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
