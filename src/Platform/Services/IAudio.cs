namespace HazardSprint.Platform.Services;

/// <summary>Plays sound clips. With no audio device the game is silent and nothing fails.</summary>
public interface IAudio
{
    /// <summary>Plays the named clip from its beginning (restarting it if it is playing).</summary>
    void Play(string clip, float volume = 1f);
}
