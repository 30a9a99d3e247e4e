using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Course;

/// <summary>A coin on the course. The class-wide fields describe the race's coins as a whole.</summary>
public class CoinScript : Behaviour
{
    /// <summary>The kind of the current race, which sets what a pickup is worth.</summary>
    public static GameMode levelMode = GameMode.Normal;

    /// <summary>Coins taken in the current race; reset when the scene starts.</summary>
    public static int TotalCoinsGathered;
}
