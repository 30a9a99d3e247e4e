using HazardSprint.Platform.Data;
using HazardSprint.Platform.Services.Audio;
using HazardSprint.Platform.Services.Logs;
using Raylib_cs;

namespace HazardSprint.Desktop.Services;

/// <summary>
/// Plays sound clips from the content folder's sounds/ (name.wav, .ogg or .mp3), loaded on first play and kept,
/// and one looping music clip streamed from the same folder, each at the player's volume for its kind.
/// Without a sound device the game is silent: one warning is logged and every play does nothing.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];

    private readonly ILog _log;
    private readonly string _soundDirectory;
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly bool _ready;
    private float _effects = 1f, _music = 1f;
    private bool _muted;
    private Music _musicStream;
    private string? _musicClip;

    /// <summary>Opens the sound device (needs the window open) and reads clips from <paramref name="soundDirectory"/>.</summary>
    public RaylibAudio(ILog log, string soundDirectory)
    {
        _log = log;
        _soundDirectory = soundDirectory;
        // The sound library's own lines come while the device is looked for; they go into the log file.
        if (!Raylib.IsAudioDeviceReady()) SoundLibraryNoise.WhileOpening(log, Raylib.InitAudioDevice);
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
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f) * EffectsLevel);
        // raylib starts a playing sound over from its beginning.
        Raylib.PlaySound(sound);
    }

    /// <summary>The effects volume as the mixer uses it (0 while muted).</summary>
    public float EffectsLevel => _muted ? 0f : _effects;

    /// <summary>The music volume as the mixer uses it (0 while muted).</summary>
    public float MusicLevel => _muted ? 0f : _music;

    /// <summary>The music clip playing, or null.</summary>
    public string? MusicClip => _musicClip;

    /// <inheritdoc />
    public void SetVolumes(float effects, float music, bool muted)
    {
        _effects = Math.Clamp(float.IsNaN(effects) ? 0f : effects, 0f, 1f);
        _music = Math.Clamp(float.IsNaN(music) ? 0f : music, 0f, 1f);
        _muted = muted;
        if (_musicClip is not null) Raylib.SetMusicVolume(_musicStream, MusicLevel);
    }

    /// <inheritdoc />
    public void PlayMusic(string clip)
    {
        if (!_ready || string.IsNullOrEmpty(clip) || clip == _musicClip) return;
        StopMusic();
        var path = Find(clip);
        if (path is null) return;
        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
        {
            _log.Warning($"The music '{path}' could not be read.");
            return;
        }

        music.Looping = true;
        _musicStream = music;
        _musicClip = clip;
        Raylib.SetMusicVolume(_musicStream, MusicLevel);
        Raylib.PlayMusicStream(_musicStream);
    }

    /// <inheritdoc />
    public void StopMusic()
    {
        if (_musicClip is null) return;
        Raylib.StopMusicStream(_musicStream);
        Raylib.UnloadMusicStream(_musicStream);
        _musicStream = default;
        _musicClip = null;
    }

    /// <summary>Refills the music's buffers; the window calls it once a frame.</summary>
    public void Update()
    {
        if (_musicClip is not null) Raylib.UpdateMusicStream(_musicStream);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        StopMusic();
        foreach (var sound in _sounds.Values)
        {
            if (Raylib.IsSoundValid(sound)) Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        if (_ready) Raylib.CloseAudioDevice();
    }

    private Sound Load(string clip)
    {
        if (Find(clip) is not { } path) return default;
        var sound = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(sound)) _log.Warning($"The sound '{path}' could not be read (a damaged or unknown sound file); it is not played.");
        return sound;
    }

    private string? Find(string clip)
    {
        if (!ContentPath.StaysInside(clip))
        {
            _log.Warning($"The sound '{clip}' is not a file inside {_soundDirectory}; it is not played.");
            return null;
        }

        foreach (var extension in Extensions)
        {
            var path = Path.Combine(_soundDirectory, clip + extension);
            if (File.Exists(path)) return path;
        }

        _log.Warning($"The sound '{clip}' was not found under {_soundDirectory}.");
        return null;
    }
}
