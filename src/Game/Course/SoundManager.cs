using HazardSprint.Platform.Audio;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Course;

/// <summary>Plays the game's one-shot sounds; the game controller reaches it through its field SM.</summary>
public class SoundManager : Behaviour
{
    /// <summary>The sound played when the player's racer is hit.</summary>
    public AudioSource? CarCollision;

    /// <summary>Plays the collision sound from its beginning.</summary>
    public void PlayCarCollision()
    {
        CarCollision!.Play();
    }
}
