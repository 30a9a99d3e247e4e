using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Audio;

/// <summary>A sound placed on an object: plays its clip (a file under content/sounds) from the beginning when asked.</summary>
public class AudioSource : Component
{
    /// <summary>Name of the clip, without folder or extension ("CoinPickup" plays content/sounds/CoinPickup.wav).</summary>
    [ContentFile("sounds")]
    public string Clip = "";

    /// <summary>Loudness from 0 to 1.</summary>
    public float Volume = 1f;

    /// <summary>Times this source was played since its object was made (headless runs count plays too).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip from its beginning, restarting it if it is still playing.</summary>
    public void Play()
    {
        PlayCount++;
        Runtime?.Audio.Play(Clip, Volume);
    }
}
