using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Course;

/// <summary>Plays the game's one-shot sounds, such as the car-collision sound.</summary>
public class SoundManager : Behaviour
{
    /// <summary>Name of the sound played when the player's racer is hit.</summary>
    public string CarCollisionClip = "CarCollision";

    /// <summary>Plays the collision sound from its beginning.</summary>
    public void PlayCarCollision()
    {
        Audio.Play(CarCollisionClip);
    }
}
