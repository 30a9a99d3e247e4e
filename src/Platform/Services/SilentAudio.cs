namespace HazardSprint.Platform.Services;

/// <summary>Audio for headless runs: remembers what was played and at which volumes, makes no sound.</summary>
public sealed class SilentAudio : IAudio
{
    /// <summary>Clips played so far, in order.</summary>
    public List<string> Played { get; } = new();

    /// <summary>The effects volume last set.</summary>
    public float EffectsVolume { get; private set; } = 1f;

    /// <summary>The music volume last set.</summary>
    public float MusicVolume { get; private set; } = 1f;

    /// <summary>True when all sound was last set silent.</summary>
    public bool Muted { get; private set; }

    /// <summary>The music clip playing, or null.</summary>
    public string? Music { get; private set; }

    /// <summary>How often a music clip was started from its beginning.</summary>
    public int MusicStarts { get; private set; }

    /// <inheritdoc />
    public void Play(string clip, float volume = 1f) => Played.Add(clip);

    /// <inheritdoc />
    public void SetVolumes(float effects, float music, bool muted)
    {
        EffectsVolume = effects;
        MusicVolume = music;
        Muted = muted;
    }

    /// <inheritdoc />
    public void PlayMusic(string clip)
    {
        if (clip == Music) return;
        Music = clip;
        MusicStarts++;
    }

    /// <inheritdoc />
    public void StopMusic() => Music = null;
}
