using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Course;

/// <summary>Plays the game's one-shot sounds, such as the car-collision sound.</summary>
public class SoundManager : Behaviour
{
}
