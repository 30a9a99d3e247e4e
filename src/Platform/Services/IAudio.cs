namespace HazardSprint.Platform.Services;

/// <summary>Plays sound clips and a music loop. With no audio device the game is silent and nothing fails.</summary>
public interface IAudio
{
    /// <summary>Plays the named clip from its beginning (restarting it if it is playing), at its volume times the effects volume.</summary>
    void Play(string clip, float volume = 1f);

    /// <summary>Sets the effects and music volumes (0 to 1); muted silences both and keeps them for later.</summary>
    void SetVolumes(float effects, float music, bool muted) { }

    /// <summary>Plays the named clip as the looping background music; the clip already playing goes on without a restart.</summary>
    void PlayMusic(string clip) { }

    /// <summary>Stops the background music.</summary>
    void StopMusic() { }
}
