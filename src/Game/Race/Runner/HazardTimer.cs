namespace HazardSprint.Game.Race.Runner;

/// <summary>
/// What a player sees of one hazard in one frame: how far along the course its hit volumes reach (the level's own
/// z, growing towards the finish) and whether one of them stands in the racer's lane at that moment.
/// </summary>
public readonly record struct HazardSight(float Near, float Far, bool InLane);

/// <summary>What a player knows of its own racer: where its hit box reaches along the course and the speed it runs at while held.</summary>
public readonly record struct RacerSight(float Back, float Front, float RunSpeed);

/// <summary>
/// The judgement of a good player who times the hazards: it is shown what is on screen frame by frame (each
/// hazard's present pose, as <see cref="HazardSight"/>) and acts on it only <see cref="ReactionDelay"/> later. From
/// what it has seen a hazard do in the lane it learns the hazard's beat (when the lane was blocked and for how
/// long), runs on while crossing at run speed would meet no blocked moment, lets go at the edge of a hazard whose
/// lane is about to be blocked and goes again in the gap. It is never told a hazard's schedule: a hazard that
/// changes its beat fools it until the change has been on screen for the reaction delay.
/// </summary>
public sealed class HazardTimer
{
    /// <summary>Seconds between a frame on screen and the first decision that can act on it.</summary>
    public const double ReactionDelay = 0.2;

    /// <summary>Seconds of running before the first contact with a hazard at which the racer still stops short of it.</summary>
    private const double Edge = 0.1;

    /// <summary>Seconds of room kept on either side of a crossing against a blocked moment.</summary>
    private const double Room = 0.1;

    /// <summary>Seconds a hazard must have been watched standing clear of the lane to be taken for a still one.</summary>
    private const double StillAfter = 4.5;

    /// <summary>Beats a single beat may differ by and still count as even.</summary>
    private const double Even = 0.15;

    /// <summary>Frames of sight kept for the delay (a frame rate well above 60 would need more).</summary>
    private const int Frames = 64;

    private readonly double[] _frameTime = new double[Frames];
    private readonly int[] _frameCount = new int[Frames];
    private HazardSight[] _sights = new HazardSight[Frames * 8];
    private int _capacity = 8;
    private int _head, _frames;
    private Watch[] _watches = [];
    private int _hazards;

    /// <summary>Forgets everything seen (a new race).</summary>
    public void Reset()
    {
        _head = _frames = 0;
        _hazards = 0;
        _watches = [];
        _waitingAt = -1;
    }

    /// <summary>What is on screen at <paramref name="time"/>: one sight per hazard of the course, always in the same order.</summary>
    public void See(double time, ReadOnlySpan<HazardSight> hazards)
    {
        if (hazards.Length > _capacity)
        {
            _capacity = hazards.Length;
            _sights = new HazardSight[Frames * _capacity];
            _head = _frames = 0;
        }

        if (_frames == Frames) Absorb();
        int slot = (_head + _frames) % Frames;
        _frameTime[slot] = time;
        _frameCount[slot] = hazards.Length;
        hazards.CopyTo(_sights.AsSpan(slot * _capacity, hazards.Length));
        _frames++;
    }

    /// <summary>
    /// Whether to hold at <paramref name="now"/> with the racer where <paramref name="racer"/> says: false when
    /// running on would carry it into a hazard at a moment it expects that hazard's lane to be blocked, or into a
    /// hazard whose beat it has not seen yet.
    /// </summary>
    public bool WantsToRun(double now, RacerSight racer)
    {
        while (_frames > 0 && _frameTime[_head] <= now - ReactionDelay + 1e-6) Absorb();
        if (racer.RunSpeed <= 0f) return true;
        double v = racer.RunSpeed;
        float length = racer.Front - racer.Back;
        double seen = now - ReactionDelay;

        // The nearest hazard not yet passed decides, together with any that follow it too closely to stop between.
        int first = -1;
        for (int i = 0; i < _hazards; i++)
        {
            if (_watches[i].Far <= racer.Back) continue;
            if (first < 0 || _watches[i].Near < _watches[first].Near) first = i;
        }

        if (first < 0) return true;
        double reach = (_watches[first].Near - racer.Front) / v;
        if (reach > Edge) return true;
        if (reach < -1e-3) return true; // Already in its reach: stopping there is the one sure hit.

        // A hazard whose gaps are barely wider than the crossing is taken with less room once the wait has
        // gone on for a few beats, as a player would rather risk a close one than stand for ever.
        if (first != _waitingAt)
        {
            _waitingAt = first;
            _waitingSince = now;
        }

        double room = now - _waitingSince > Patience ? TightRoom : Room;
        int current = first;
        while (current >= 0)
        {
            ref var w = ref _watches[current];
            double enter = now + Math.Max(0, (w.Near - racer.Front) / v);
            double leave = now + (w.Far - racer.Back) / v;
            if (!w.ClearDuring(enter - room, leave + room, seen)) return false;
            current = Following(current, length);
        }

        _waitingAt = -1;
        return true;
    }

    /// <summary>Seconds of waiting at one hazard after which the crossing is taken with <see cref="TightRoom"/>.</summary>
    private const double Patience = 8;

    private const double TightRoom = 0.03;
    private int _waitingAt = -1;
    private double _waitingSince;

    /// <summary>The hazard that starts less than a racer's length after <paramref name="i"/> ends, or -1.</summary>
    private int Following(int i, float length)
    {
        int next = -1;
        for (int j = 0; j < _hazards; j++)
        {
            if (j == i || _watches[j].Near < _watches[i].Near) continue;
            if (_watches[j].Near - _watches[i].Far >= length + 0.2f) continue;
            if (_watches[j].Near == _watches[i].Near && j < i) continue;
            if (next < 0 || _watches[j].Near < _watches[next].Near) next = j;
        }

        return next;
    }

    /// <summary>Takes the oldest frame of sight into the watches.</summary>
    private void Absorb()
    {
        int count = _frameCount[_head];
        double time = _frameTime[_head];
        if (_watches.Length < count)
        {
            var grown = new Watch[count];
            Array.Copy(_watches, grown, _hazards);
            _watches = grown;
        }

        for (int i = 0; i < count; i++)
        {
            var sight = _sights[_head * _capacity + i];
            if (i >= _hazards) _watches[i] = new Watch(sight, time);
            else _watches[i].Observe(sight, time);
        }

        _hazards = Math.Max(_hazards, count);
        _head = (_head + 1) % Frames;
        _frames--;
    }

    /// <summary>What has been seen of one hazard: its reach along the course and the last moments its lane was blocked.</summary>
    private struct Watch
    {
        private const int Kept = 4;
        public float Near, Far;
        private readonly double _since;
        private double _s0, _s1, _s2; // starts of the last blocked moments, newest first
        private double _d0, _d1, _d2, _d3; // their lengths (the newest may still be running)
        private int _starts;
        private bool _blocked;
        private double _last;

        public Watch(HazardSight sight, double time)
        {
            Near = sight.Near;
            Far = sight.Far;
            _since = time;
            _last = time;
            _starts = 0;
            _blocked = false;
            _s0 = _s1 = _s2 = _d0 = _d1 = _d2 = _d3 = 0;
            Observe(sight, time);
        }

        public void Observe(HazardSight sight, double time)
        {
            Near = MathF.Min(Near, sight.Near);
            Far = MathF.Max(Far, sight.Far);
            if (sight.InLane)
            {
                if (!_blocked)
                {
                    (_s2, _s1, _s0) = (_s1, _s0, time);
                    (_d3, _d2, _d1, _d0) = (_d2, _d1, _d0, 0);
                    _starts = Math.Min(_starts + 1, Kept);
                }

                _d0 = time - _s0;
            }

            _blocked = sight.InLane;
            _last = time;
        }

        /// <summary>Whether the lane is expected to stay clear from <paramref name="from"/> to <paramref name="to"/>, judged on what was seen up to <paramref name="seen"/>.</summary>
        public readonly bool ClearDuring(double from, double to, double seen)
        {
            if (_starts == 0) return seen - _since >= StillAfter;
            if (_starts < 2 || (_starts == 2 && _blocked)) return false;

            // The longest blocked moment seen stands for every one to come; a running one lasts at least as long.
            double length = Math.Max(Math.Max(_blocked ? 0 : _d0, _d1), Math.Max(_d2, _d3));
            double d1 = _s0 - _s1;
            bool even = _starts < 3 || Math.Abs((_s1 - _s2) - d1) < Even;
            double period = even ? d1 : _s0 - _s2;
            if (period < 0.2) return false;

            // The running (or last) blocked moment, then each seen one carried forward by whole periods.
            double runningEnd = _blocked ? Math.Max(_last, _s0 + length) : _s0 + _d0;
            if (Overlaps(_s0, runningEnd, from, to)) return false;
            int beats = even ? 1 : 2;
            for (int b = 0; b < beats; b++)
            {
                double start = b == 0 ? _s0 : _s1;
                for (double s = start + period; s < to; s += period)
                {
                    if (Overlaps(s, s + length, from, to)) return false;
                }
            }

            return true;
        }

        private static bool Overlaps(double a0, double a1, double b0, double b1) => a0 < b1 && b0 < a1;
    }
}
