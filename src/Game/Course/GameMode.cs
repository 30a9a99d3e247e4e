namespace HazardSprint.Game.Course;

/// <summary>What a coin is worth depends on the kind of race.</summary>
public enum GameMode
{
    /// <summary>A normal level: 40 coins a pickup.</summary>
    Normal = 0,
    /// <summary>A bonus level: 20 coins a pickup.</summary>
    Bonus = 1,
}
