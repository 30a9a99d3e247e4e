using HazardSprint.Game.Race.Runner;

namespace HazardSprint.Game.Tests.Race;

/// <summary>
/// The timer, fed sights of a made-up hazard frame by frame: a lane blocked for a while once a beat. It must cross
/// such a hazard without ever being in it while it is blocked, and it must be honest: a hazard whose future
/// changes cannot change what it does before the change has been on screen for the reaction delay.
/// </summary>
public class HazardTimerTests
{
    private const double Frame = 1.0 / 60;
    private const float Near = 10f, Far = 10.7f, Length = 1.68f, Speed = 1.8f;

    /// <summary>A hazard's lane: blocked for <paramref name="blocked"/> seconds every <paramref name="beat"/>, from <paramref name="phase"/> on.</summary>
    private static Func<double, bool> Beat(double beat, double blocked, double phase) =>
        t => ((t - phase) % beat + beat) % beat < blocked;

    /// <summary>
    /// Races a racer that starts <paramref name="before"/> units before the hazard, moving at run speed while the
    /// timer holds, for <paramref name="seconds"/>; returns the decision of every frame and whether the racer was ever inside the
    /// hazard's reach while its lane was blocked.
    /// </summary>
    private static (List<bool> Holds, bool Hit, double Through) Race(Func<double, bool> lane, double seconds, float before = 6f)
    {
        var timer = new HazardTimer();
        float back = Near - before - Length;
        var holds = new List<bool>();
        bool hit = false;
        double through = -1;
        Span<HazardSight> sight = stackalloc HazardSight[1];
        for (int f = 0; f < seconds * 60; f++)
        {
            double now = f * Frame;
            sight[0] = new HazardSight(Near, Far, lane(now));
            timer.See(now, sight);
            bool hold = timer.WantsToRun(now, new RacerSight(back, back + Length, Speed));
            holds.Add(hold);
            if (hold) back += Speed * (float)Frame;
            bool inside = back + Length > Near && back < Far;
            if (inside && lane(now)) hit = true;
            if (through < 0 && back > Far) through = now;
        }

        return (holds, hit, through);
    }

    [Theory]
    // beat, blocked, phase: a slow hammer, a quick cannon shot, a bar's passes, a gap barely wider than the crossing
    [InlineData(3.2, 0.5, 0.3)]
    [InlineData(2.4, 0.15, 1.1)]
    [InlineData(2.57, 0.5, 2.0)]
    [InlineData(2.2, 0.45, 0.0)]
    [InlineData(2.0, 0.3, 1.7)]
    public void The_timer_waits_for_the_gap_and_crosses_without_being_in_the_lane_while_it_is_blocked(double beat, double blocked, double phase)
    {
        var (holds, hit, through) = Race(Beat(beat, blocked, phase), 30);

        Assert.False(hit, "the racer was inside the hazard while its lane was blocked");
        Assert.True(through > 0, "the racer got past the hazard");
        Assert.Contains(false, holds); // it let go at least once: running blind into this beat is a hit
    }

    [Fact]
    public void A_hazard_that_never_blocks_the_lane_is_run_past_without_stopping()
    {
        // Seen standing still for a while (a rotator that has not started, say) before the racer comes near.
        var (holds, hit, through) = Race(_ => false, 12, before: 10f);

        Assert.False(hit);
        Assert.True(through > 0);
        Assert.DoesNotContain(false, holds.Take((int)(through * 60)));
    }

    public static TheoryData<string, double, string> Changes() => new()
    {
        // What becomes of the hazard from the moment of change on, and when that is: in seconds after the racer
        // first stops at the hazard's edge to wait for its gap (deciding afresh every frame), or after it first
        // goes again; one row changes it long before the racer comes near, one just before the racer would go
        // (a timer that reacted at once would stay where the honest one goes).
        { "blocks at once and stays blocked", 0.05, "stop" },
        { "blocks at once and stays blocked", 0.25, "stop" },
        { "beats twice as fast", 0.1, "stop" },
        { "blocks again half a beat early", 0.1, "stop" },
        { "beats twice as fast", -4.0, "stop" },
        { "stays blocked", -0.1, "go" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_a_hazard_does_later_changes_nothing_the_timer_does_before_it_could_have_seen_it(string change, double offset, string from)
    {
        var before = Beat(2.4, 0.45, 0.4);
        var plain = Race(before, 20, before: 13f).Holds;
        int stop = plain.IndexOf(false);
        int moment = from == "stop" ? stop : plain.IndexOf(true, stop);
        double at = moment * Frame + offset;
        Func<double, bool> after = change switch
        {
            "blocks at once and stays blocked" or "stays blocked" => _ => true,
            "beats twice as fast" => Beat(1.2, 0.45, 1.0),
            _ => Beat(2.4, 0.45, 0.4 + 1.2),
        };
        Func<double, bool> changed = t => t < at ? before(t) : after(t);

        var other = Race(changed, 20, before: 13f).Holds;

        int unseen = (int)Math.Floor((at + HazardTimer.ReactionDelay) * 60) - 1;
        Assert.Equal(plain.Take(unseen), other.Take(unseen));
        // A change made while it waits reaches it once seen: the two races part somewhere after. One made just
        // before it goes is not seen in time: it goes on what it saw, as a player would.
        if (from == "stop") Assert.NotEqual(plain, other);
        else Assert.True(other[moment], "the timer went on what it had seen");
    }
}
