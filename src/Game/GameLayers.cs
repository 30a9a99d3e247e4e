namespace HazardSprint.Game;

/// <summary>The object layers the game gives meaning to, beside the render layers of the runtime.</summary>
public static class GameLayers
{
    /// <summary>A racer's body parts and a car's pieces: solid only while they have fallen apart.</summary>
    public const int RagdollParts = 8;

    /// <summary>The box a racer races in, which hazards and coins sense; nothing that falls apart lands on it.</summary>
    public const int RacerSensors = 9;
}
