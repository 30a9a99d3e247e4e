namespace HazardSprint.Game;

/// <summary>The object layers the game gives meaning to, beside the render layers of the runtime.</summary>
public static class GameLayers
{
    /// <summary>A racer's body parts: solid only while they have fallen apart.</summary>
    public const int RagdollParts = 8;

    /// <summary>A car's pieces: solid only while they have fallen apart; they pass through the driver thrown out of them.</summary>
    public const int CarParts = 10;

    /// <summary>The box a racer races in, which hazards and coins sense; nothing that falls apart lands on it.</summary>
    public const int RacerSensors = 9;
}
