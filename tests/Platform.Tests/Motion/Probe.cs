using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Tests.Motion;

/// <summary>A behaviour whose operations count their calls, as scene hooks of hazards would be called.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>Calls of <see cref="HammerTouchesGroud"/>.</summary>
    public int Touches;

    /// <summary>Calls of <see cref="Ping"/>.</summary>
    public int Pings;

    /// <summary>The last argument given to <see cref="Mark"/>.</summary>
    public float LastMark;

    /// <summary>Every call in order, by name.</summary>
    [NotSceneData]
    public List<string> Calls = new();

    /// <summary>Game time of each call of <see cref="HammerTouchesGroud"/>.</summary>
    [NotSceneData]
    public List<double> TouchTimes = new();

    /// <summary>The hammer head reached the ground.</summary>
    public void HammerTouchesGroud()
    {
        Touches++;
        Calls.Add(nameof(HammerTouchesGroud));
        TouchTimes.Add(Time.Time);
    }

    /// <summary>A second hook.</summary>
    public void Ping()
    {
        Pings++;
        Calls.Add(nameof(Ping));
    }

    /// <summary>Calls of <see cref="Tick"/>.</summary>
    public int Ticks;

    /// <summary>A hook that only counts, so it allocates nothing.</summary>
    public void Tick() => Ticks++;

    /// <summary>A hook that sends the object's animator back to its "Idle" state.</summary>
    public void GoIdle()
    {
        Calls.Add(nameof(GoIdle));
        GetComponent<HazardSprint.Platform.Animation.Animator>()!.Play("Idle");
    }

    /// <summary>A hook with a float argument.</summary>
    public void Mark(float value)
    {
        LastMark = value;
        Calls.Add(nameof(Mark));
    }
}
