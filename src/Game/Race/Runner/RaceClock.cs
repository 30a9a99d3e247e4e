using System.Globalization;

namespace HazardSprint.Game.Race.Runner;

/// <summary>
/// Times one race as it is watched frame by frame: the clock starts when the countdown starts the computer racers
/// and stops for each racer on the frame it crosses the end. The result line gives the times in finish order.
/// </summary>
public sealed class RaceClock
{
    private readonly PlayerScript?[] _racers = new PlayerScript?[3];
    private readonly double[] _finished = new double[3];
    private LevelScript? _level;
    private double _start = -1;

    /// <summary>Starts timing the race on <paramref name="level"/> afresh (a new scene load).</summary>
    public void Reset(LevelScript? level)
    {
        _level = level;
        _start = -1;
        _racers[0] = level?.Player?.GetComponent<PlayerScript>();
        _racers[1] = level?.AIP1_PlayerScript;
        _racers[2] = level?.AIP2_PlayerScript;
        Array.Fill(_finished, -1);
    }

    /// <summary>Game time at which the race started (the countdown's end), or -1 before it.</summary>
    public double StartedAt => _start;

    /// <summary>The level being timed.</summary>
    public LevelScript? Level => _level;

    /// <summary>Looks at the frame that has just run, <paramref name="now"/> seconds of game time in.</summary>
    public void Observe(double now)
    {
        if (_level is null) return;
        if (_start < 0)
        {
            if (_level.AIScriptP1 is not { Started: true }) return;
            _start = now;
        }

        for (int i = 0; i < _racers.Length; i++)
        {
            if (_finished[i] < 0 && _racers[i] is { RaceFinished: true }) _finished[i] = now - _start;
        }
    }

    /// <summary>Seconds from the start to the finish of <paramref name="racer"/>, or -1 while it has not finished (or is not in this race).</summary>
    public double FinishTime(PlayerScript racer)
    {
        int i = Array.IndexOf(_racers, racer);
        return i < 0 ? -1 : _finished[i];
    }

    /// <summary>
    /// The finish times of <paramref name="order"/>, comma separated, in seconds to the hundredth; "-" for a racer
    /// still on the course. Two opponents may carry the same name: each name takes the earliest time not yet given.
    /// </summary>
    public string Times(IReadOnlyList<string> order)
    {
        var parts = new string[order.Count];
        Span<bool> used = stackalloc bool[_racers.Length];
        for (int i = 0; i < order.Count; i++)
        {
            int best = -1;
            for (int r = 0; r < _racers.Length; r++)
            {
                if (used[r] || _racers[r]?.Name != order[i]) continue;
                if (best < 0 || Earlier(_finished[r], _finished[best])) best = r;
            }

            if (best >= 0) used[best] = true;
            double t = best < 0 ? -1 : _finished[best];
            parts[i] = t < 0 ? "-" : t.ToString("F2", CultureInfo.InvariantCulture);
        }

        return string.Join(",", parts);

        static bool Earlier(double a, double b) => a >= 0 && (b < 0 || a < b);
    }
}
