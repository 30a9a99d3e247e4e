using HazardSprint.Platform.Services;
using Raylib_cs;

namespace HazardSprint.Desktop.Services;

/// <summary>
/// Plays sound clips from the content folder's sounds/ (name.wav, .ogg or .mp3), loaded on first play and kept.
/// Without a sound device the game is silent: one warning is logged and every play does nothing.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];

    private readonly ILog _log;
    private readonly string _soundDirectory;
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly bool _ready;

    /// <summary>Opens the sound device (needs the window open) and reads clips from <paramref name="soundDirectory"/>.</summary>
    public RaylibAudio(ILog log, string soundDirectory)
    {
        _log = log;
        _soundDirectory = soundDirectory;
        if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) log.Warning("No sound device is available; the game runs silent.");
    }

    /// <summary>True when a sound device is open.</summary>
    public bool IsReady => _ready;

    /// <inheritdoc />
    public void Play(string clip, float volume = 1f)
    {
        if (!_ready || string.IsNullOrEmpty(clip)) return;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            _sounds.Add(clip, sound);
        }

        if (!Raylib.IsSoundValid(sound)) return;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        // raylib starts a playing sound over from its beginning.
        Raylib.PlaySound(sound);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var sound in _sounds.Values)
        {
            if (Raylib.IsSoundValid(sound)) Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        if (_ready) Raylib.CloseAudioDevice();
    }

    private Sound Load(string clip)
    {
        foreach (var extension in Extensions)
        {
            var path = Path.Combine(_soundDirectory, clip + extension);
            if (File.Exists(path)) return Raylib.LoadSound(path);
        }

        _log.Warning($"The sound '{clip}' was not found under {_soundDirectory}.");
        return default;
    }
}
