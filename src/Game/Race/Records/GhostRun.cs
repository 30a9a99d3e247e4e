using System.IO.Compression;

namespace HazardSprint.Game.Race.Records;

/// <summary>What the racer was doing at a sample of a recorded run: the ghost plays the matching pose.</summary>
public enum GhostPose : byte
{
    /// <summary>Standing on the path.</summary>
    Standing = 0,

    /// <summary>Running (or driving).</summary>
    Running = 1,

    /// <summary>Walking with care through a careful-walk zone.</summary>
    CareWalk = 2,

    /// <summary>On the climbing stretch.</summary>
    Climbing = 3,

    /// <summary>Down after a hit, waiting to be put back.</summary>
    Down = 4,
}

/// <summary>
/// One run of a course as the ghost replays it: the racer's distance along its path and its pose, sampled at a
/// fixed rate from the start, and a last sample at the finish itself. Packed as millimetre steps with the pose in
/// the low bits, variable-length and deflated: a minute of racing takes well under a kilobyte.
/// </summary>
public sealed class GhostRun
{
    /// <summary>Samples a second.</summary>
    public const int Rate = 20;

    /// <summary>Seconds between two samples.</summary>
    public const double Step = 1.0 / Rate;

    private const byte Format = 1;
    private readonly List<float> _distances;
    private readonly List<GhostPose> _poses;

    private GhostRun(List<float> distances, List<GhostPose> poses, double finish)
    {
        _distances = distances;
        _poses = poses;
        Finish = finish;
    }

    /// <summary>Seconds from the start to the finish: the time of the last sample.</summary>
    public double Finish { get; }

    /// <summary>Samples, the last one at <see cref="Finish"/>.</summary>
    public int Count => _distances.Count;

    /// <summary>The distance of sample <paramref name="i"/>.</summary>
    public float DistanceAt(int i) => _distances[i];

    /// <summary>The run's distance along the path <paramref name="seconds"/> after the start (the finish's after it).</summary>
    public float Distance(double seconds)
    {
        if (_distances.Count == 0) return 0f;
        if (seconds <= 0) return _distances[0];
        if (seconds >= Finish) return _distances[^1];
        int k = (int)(seconds * Rate);
        if (k >= _distances.Count - 1) return _distances[^1];
        double from = k * Step;
        double to = Math.Min((k + 1) * Step, Finish);
        double f = to > from ? (seconds - from) / (to - from) : 1;
        return (float)(_distances[k] + (_distances[k + 1] - _distances[k]) * Math.Clamp(f, 0, 1));
    }

    /// <summary>The pose <paramref name="seconds"/> after the start.</summary>
    public GhostPose Pose(double seconds)
    {
        if (_poses.Count == 0) return GhostPose.Standing;
        if (seconds >= Finish) return _poses[^1];
        int k = Math.Clamp((int)(Math.Max(seconds, 0) * Rate), 0, _poses.Count - 1);
        return _poses[k];
    }

    /// <summary>The packed run: a format byte, the finish time, then the deflated samples.</summary>
    public byte[] Pack()
    {
        using var raw = new MemoryStream();
        int last = 0;
        for (int i = 0; i < _distances.Count; i++)
        {
            int mm = (int)MathF.Round(_distances[i] * 1000f);
            long step = mm - last;
            last = mm;
            ulong zigzag = (ulong)((step << 1) ^ (step >> 63));
            WriteVarint(raw, (zigzag << 3) | (byte)_poses[i]);
        }

        using var packed = new MemoryStream();
        packed.WriteByte(Format);
        packed.Write(BitConverter.GetBytes(Finish));
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(deflate);
        return packed.ToArray();
    }

    /// <summary>Reads a packed run; throws <see cref="InvalidDataException"/> for bytes that are not one.</summary>
    public static GhostRun Unpack(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 9 || bytes[0] != Format) throw new InvalidDataException("not a recorded run");
        double finish = BitConverter.ToDouble(bytes, 1);
        if (!double.IsFinite(finish) || finish <= 0 || finish > 24 * 3600) throw new InvalidDataException("the run's finish time is out of range");
        using var deflate = new DeflateStream(new MemoryStream(bytes, 9, bytes.Length - 9), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        deflate.CopyTo(raw);
        raw.Position = 0;
        var distances = new List<float>();
        var poses = new List<GhostPose>();
        long mm = 0;
        int expected = (int)Math.Ceiling(finish * Rate) + 2;
        while (raw.Position < raw.Length)
        {
            ulong value = ReadVarint(raw);
            var pose = (GhostPose)(value & 7);
            if (pose > GhostPose.Down) throw new InvalidDataException("a sample has no known pose");
            ulong zigzag = value >> 3;
            long step = (long)(zigzag >> 1) ^ -(long)(zigzag & 1);
            mm += step;
            distances.Add(mm / 1000f);
            poses.Add(pose);
            if (distances.Count > expected) throw new InvalidDataException("the run has more samples than its time holds");
        }

        if (distances.Count == 0) throw new InvalidDataException("the run has no samples");
        return new GhostRun(distances, poses, finish);
    }

    private static void WriteVarint(Stream s, ulong v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }

        s.WriteByte((byte)v);
    }

    private static ulong ReadVarint(Stream s)
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            int b = s.ReadByte();
            if (b < 0) throw new InvalidDataException("a sample is cut short");
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }

        throw new InvalidDataException("a sample is too long");
    }

    /// <summary>
    /// Records a run while it is raced: <see cref="Observe"/> on every frame with the time since the start and where
    /// the racer is; a sample is taken at each fixed step, between the two frames around it. <see cref="End"/> at the finish.
    /// </summary>
    public sealed class Recorder
    {
        private readonly List<float> _distances = new(1024);
        private readonly List<GhostPose> _poses = new(1024);
        private double _lastTime = -1;
        private float _lastDistance;

        /// <summary>A frame <paramref name="seconds"/> after the start, the racer <paramref name="distance"/> along its path in <paramref name="pose"/>.</summary>
        public void Observe(double seconds, float distance, GhostPose pose)
        {
            if (_lastTime < 0)
            {
                _lastTime = 0;
                _lastDistance = distance;
                _distances.Add(distance);
                _poses.Add(pose);
            }

            while ((_distances.Count * Step) <= seconds)
            {
                double at = _distances.Count * Step;
                double span = seconds - _lastTime;
                double f = span > 0 ? (at - _lastTime) / span : 1;
                _distances.Add((float)(_lastDistance + (distance - _lastDistance) * Math.Clamp(f, 0, 1)));
                _poses.Add(pose);
            }

            _lastTime = seconds;
            _lastDistance = distance;
        }

        /// <summary>The run, ending at <paramref name="seconds"/> with the racer at <paramref name="distance"/> (the finish).</summary>
        public GhostRun End(double seconds, float distance, GhostPose pose)
        {
            Observe(seconds, distance, pose);
            // The sample at the finish itself (a step that fell exactly on it is replaced).
            if (_distances.Count > 1 && (_distances.Count - 1) * Step >= seconds)
            {
                _distances.RemoveAt(_distances.Count - 1);
                _poses.RemoveAt(_poses.Count - 1);
            }

            _distances.Add(distance);
            _poses.Add(pose);
            return new GhostRun(new List<float>(_distances), new List<GhostPose>(_poses), seconds);
        }
    }
}
