using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Course;

/// <summary>Holds the racers' path speeds (path units per second), shared by the player and the computer racers.</summary>
public class HelperScript : Behaviour
{
    /// <summary>The player's racer, running.</summary>
    public static float PlayerRunSpeed = 1.8f;
    /// <summary>The player's racer, walking carefully.</summary>
    public static float PlayerCareSpeed = 0.7f;
    /// <summary>The player's racer, climbing.</summary>
    public static float PlayerStairSpeed = 0.6f;
    /// <summary>A computer racer, running.</summary>
    public static float AIRunSpeed = 1.4f;
    /// <summary>A computer racer, walking carefully.</summary>
    public static float AICareSpeed = 0.6f;
    /// <summary>A computer racer, climbing.</summary>
    public static float AIStairSpeed = 0.4f;
}
