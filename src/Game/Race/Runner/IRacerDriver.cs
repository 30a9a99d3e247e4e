namespace HazardSprint.Game.Race.Runner;

/// <summary>
/// Decides, frame by frame, whether the hold-to-move input is held for the player's racer: the judgement of an
/// unattended player. <see cref="RaceAutoplay"/> does the pressing (and the fresh press a standing racer needs);
/// a driver only says whether it wants to run.
/// </summary>
public interface IRacerDriver
{
    /// <summary>A new race on <paramref name="level"/> with <paramref name="racer"/> at the controls: forget the last one.</summary>
    void Begin(LevelScript level, PlayerScript racer);

    /// <summary>Looks at the frame that has just run, <paramref name="now"/> seconds of game time in (every frame of the race, also while the racer cannot move).</summary>
    void Watch(double now);

    /// <summary>Whether to hold at <paramref name="now"/>, asked only while the racer can move.</summary>
    bool WantsToRun(double now);
}

/// <summary>The careless player: holds whenever the racer can move and runs into every hazard in its way.</summary>
public sealed class HoldingDriver : IRacerDriver
{
    /// <inheritdoc />
    public void Begin(LevelScript level, PlayerScript racer)
    {
    }

    /// <inheritdoc />
    public void Watch(double now)
    {
    }

    /// <inheritdoc />
    public bool WantsToRun(double now) => true;
}

/// <summary>The unattended players the game knows by name (--autoplay-driver).</summary>
public static class RacerDrivers
{
    /// <summary>The names, the default first: "time" (the player who times the hazards) and "hold" (the one who never lets go).</summary>
    public static readonly string[] Names = ["time", "hold"];

    /// <summary>A fresh driver of the given name.</summary>
    public static IRacerDriver Create(string name) => name switch
    {
        "time" => new TimingDriver(),
        "hold" => new HoldingDriver(),
        _ => throw new ArgumentException($"no driver '{name}' (time, hold)", nameof(name)),
    };
}
