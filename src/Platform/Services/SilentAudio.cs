namespace HazardSprint.Platform.Services;

/// <summary>Audio for headless runs: remembers what was played, makes no sound.</summary>
public sealed class SilentAudio : IAudio
{
    /// <summary>Clips played so far, in order.</summary>
    public List<string> Played { get; } = new();

    /// <inheritdoc />
    public void Play(string clip, float volume = 1f) => Played.Add(clip);
}
