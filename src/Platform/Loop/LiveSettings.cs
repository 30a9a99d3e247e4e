using HazardSprint.Platform.Core;
using HazardSprint.Platform.Services.Audio;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Settings;

namespace HazardSprint.Platform.Loop;

/// <summary>
/// The player's choices while the game runs: the settings screen and the window change them, the sound and the
/// window follow at once, and settings.json is written half a second after the last change (a slider being
/// dragged writes once, when it rests), when the game asks (the settings screen closing) and when it quits.
/// Only the choices changed in this run are written, so a value set by an environment variable is not copied
/// into the file. As a frame system of the runtime, behaviours find it with
/// <c>Runtime.GetFrameSystem&lt;LiveSettings&gt;()</c>.
/// </summary>
public sealed class LiveSettings : IFrameSystem
{
    /// <summary>Seconds of real time after the last change before it is written.</summary>
    public const double SaveDelay = 0.5;

    private readonly string? _settingsFile;
    private readonly SettingsWriter? _writer;
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private double _saveAt = double.NaN;
    private bool _countFromNextFrame;

    /// <summary>
    /// Choices starting from <paramref name="loaded"/>, written to <paramref name="settingsFile"/> by
    /// <paramref name="writer"/> (both null: kept in memory only, as in tests).
    /// </summary>
    public LiveSettings(GameSettings loaded, string? settingsFile = null, SettingsWriter? writer = null)
    {
        ArgumentNullException.ThrowIfNull(loaded);
        Current = loaded;
        _settingsFile = settingsFile;
        _writer = writer;
    }

    /// <summary>The settings as they stand now.</summary>
    public GameSettings Current { get; private set; }

    /// <summary>Runs after every change, with the new settings.</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>True while a change is not yet written.</summary>
    public bool HasUnsavedChanges => _changed.Count > 0;

    /// <summary>Number of times the file was written (the delay at work).</summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// What the player is told while the changed choices cannot be written (a settings file the game cannot read,
    /// a full or read-only disk), set by the first write that fails; null again once a write went through. The
    /// choices hold meanwhile and are written at the next try.
    /// </summary>
    public string? UnsavedNote { get; private set; }

    /// <summary>Runs when <see cref="UnsavedNote"/> changes, with the new note (null: the choices are saved).</summary>
    public event Action<string?>? UnsavedNoteChanged;

    /// <summary>Makes the choices a frame system of <paramref name="runtime"/> and keeps its sound at the chosen volumes.</summary>
    public void AttachTo(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.AddFrameSystem(this);
        var audio = runtime.Audio;
        ApplyVolumes(audio, Current);
        Changed += settings => ApplyVolumes(audio, settings);
    }

    /// <summary>Sets the loudness of the effects, 0 to 1.</summary>
    public void SetEffectsVolume(float volume) =>
        Change(nameof(GameSettings.EffectsVolume), Current with { EffectsVolume = Fraction(volume) }, Current.EffectsVolume != Fraction(volume));

    /// <summary>Sets the loudness of the music, 0 to 1.</summary>
    public void SetMusicVolume(float volume) =>
        Change(nameof(GameSettings.MusicVolume), Current with { MusicVolume = Fraction(volume) }, Current.MusicVolume != Fraction(volume));

    /// <summary>Silences or restores all sound.</summary>
    public void SetMuted(bool muted) => Change(nameof(GameSettings.Muted), Current with { Muted = muted }, Current.Muted != muted);

    /// <summary>Fills the screen, or returns to the window.</summary>
    public void SetFullScreen(bool fullScreen) =>
        Change(nameof(GameSettings.FullScreen), Current with { FullScreen = fullScreen }, Current.FullScreen != fullScreen);

    /// <summary>Turns vertical sync on or off.</summary>
    public void SetVSync(bool vsync) => Change(nameof(GameSettings.VSync), Current with { VSync = vsync }, Current.VSync != vsync);

    /// <summary>Shows or hides the frame-rate counter.</summary>
    public void SetShowFrameRate(bool show) =>
        Change(nameof(GameSettings.ShowFrameRate), Current with { ShowFrameRate = show }, Current.ShowFrameRate != show);

    /// <summary>Shows or hides the ghost of the level's best run.</summary>
    public void SetShowGhost(bool show) =>
        Change(nameof(GameSettings.ShowGhost), Current with { ShowGhost = show }, Current.ShowGhost != show);

    /// <summary>Binds the controls as <paramref name="controls"/> says (the controls screen); only the bindings that differ are written.</summary>
    public void SetControls(ControlBindings controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        var c = Current.Controls;
        string? last = null;
        foreach (var device in new[] { ControlDevice.Keyboard, ControlDevice.Gamepad })
        {
            foreach (var action in ControlBindings.Actions)
            {
                if (c.Of(device, action).SequenceEqual(controls.Of(device, action))) continue;
                if (last is not null) _changed.Add(last);
                last = GameSettings.ControlKey(device, action);
            }
        }

        if (last is not null) Change(last, Current with { Controls = controls }, true);
    }

    /// <summary>Records where the window is and how large its drawing area is, while it is not full screen.</summary>
    public void SetWindowBounds(int x, int y, int width, int height)
    {
        width = Math.Max(GameSettings.MinWindowWidth, width);
        height = Math.Max(GameSettings.MinWindowHeight, height);
        var c = Current;
        if (c.WindowX == x && c.WindowY == y && c.WindowWidth == width && c.WindowHeight == height) return;
        _changed.Add(nameof(GameSettings.WindowX));
        _changed.Add(nameof(GameSettings.WindowY));
        _changed.Add(nameof(GameSettings.WindowWidth));
        Change(nameof(GameSettings.WindowHeight), c with { WindowX = x, WindowY = y, WindowWidth = width, WindowHeight = height }, true);
    }

    /// <summary>Writes the unsaved changes now; false when the file could not be written (they stay unsaved).</summary>
    public bool Save()
    {
        _saveAt = double.NaN;
        _countFromNextFrame = false;
        if (_changed.Count == 0) return true;
        if (_writer is not null && _settingsFile is not null && !_writer.Write(_settingsFile, Current, _changed))
        {
            // Tried again after the delay, however this try was asked for (the settings screen closing, say).
            _countFromNextFrame = true;
            Tell(_writer.Problem ?? SettingsWriter.NotWritableNote);
            return false;
        }

        WriteCount++;
        _changed.Clear();
        Tell(null);
        return true;
    }

    /// <inheritdoc />
    public void Update(GameTime time)
    {
        if (_changed.Count == 0) return;
        double now = time.UnscaledTime;
        if (_countFromNextFrame)
        {
            _countFromNextFrame = false;
            _saveAt = now + SaveDelay;
        }

        // A file that cannot be written is tried again after the same delay, not every frame.
        if (now >= _saveAt) Save();
    }

    /// <inheritdoc />
    public void Reset()
    {
        // The choices belong to the player, not to the scene: a reload keeps them.
    }

    private void Change(string key, GameSettings next, bool differs)
    {
        if (!differs) return;
        Current = next;
        _changed.Add(key);
        _countFromNextFrame = true;
        Changed?.Invoke(next);
    }

    private void Tell(string? note)
    {
        if (note == UnsavedNote) return;
        UnsavedNote = note;
        UnsavedNoteChanged?.Invoke(note);
    }

    private static float Fraction(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private static void ApplyVolumes(IAudio audio, GameSettings settings) =>
        audio.SetVolumes(settings.EffectsVolume, settings.MusicVolume, settings.Muted);
}
