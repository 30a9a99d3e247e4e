using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Course;

/// <summary>A marker that may sit on coin-sound objects; it has no fields and does nothing.</summary>
public class CoinSound : Behaviour
{
}
