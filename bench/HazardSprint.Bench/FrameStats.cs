using System.Diagnostics;

namespace HazardSprint.Bench;

/// <summary>Frame intervals and allocations recorded during a measurement, summarised as medians and the 99th percentile.</summary>
internal sealed class FrameStats
{
    private readonly double[] _milliseconds;
    private readonly long[] _bytes;
    private long _lastTimestamp;
    private long _lastBytes;
    private int _skipped;
    private readonly int _warmup;
    private bool _paused;

    /// <summary>Stats for <paramref name="frames"/> measured frames after <paramref name="warmup"/> unmeasured ones.</summary>
    public FrameStats(int warmup, int frames)
    {
        _warmup = warmup;
        _milliseconds = new double[frames];
        _bytes = new long[frames];
    }

    /// <summary>Frames measured so far.</summary>
    public int Count { get; private set; }

    /// <summary>True when every frame has been measured.</summary>
    public bool Done => Count == _milliseconds.Length;

    /// <summary>Marks the end of one frame.</summary>
    public void Tick()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_paused)
        {
            // The first tick after a pause only restarts the clock: the time away is not a frame of this loop.
            _paused = false;
        }
        else if (_skipped <= _warmup)
        {
            // The first tick only starts the clock; the warm-up frames let caches and buffers settle.
            _skipped++;
        }
        else if (!Done)
        {
            _milliseconds[Count] = Stopwatch.GetElapsedTime(_lastTimestamp, now).TotalMilliseconds;
            _bytes[Count] = bytes - _lastBytes;
            Count++;
        }

        _lastTimestamp = now;
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Stops the clock until the next <see cref="Tick"/>, which starts it again (another loop ran in between).</summary>
    public void Pause() => _paused = true;

    /// <summary>Frames per second over the whole measurement.</summary>
    public double FramesPerSecond => Count / (_milliseconds.AsSpan(0, Count).ToArray().Sum() / 1000.0);

    /// <summary>The median frame time in milliseconds.</summary>
    public double MedianMs => Percentile(_milliseconds, 0.5);

    /// <summary>The 99th percentile frame time in milliseconds.</summary>
    public double P99Ms => Percentile(_milliseconds, 0.99);

    /// <summary>Measured frames that took longer than <paramref name="milliseconds"/>.</summary>
    public int FramesOver(double milliseconds)
    {
        int count = 0;
        for (int i = 0; i < Count; i++) if (_milliseconds[i] > milliseconds) count++;
        return count;
    }

    /// <summary>The median bytes allocated per frame.</summary>
    public double MedianBytes => Percentile(_bytes.Select(b => (double)b).ToArray(), 0.5);

    /// <summary>One line: fps, median and 99th percentile frame times, bytes per frame.</summary>
    public string Summary() => $"{FramesPerSecond,8:F1} fps   median {MedianMs,6:F2} ms   p99 {P99Ms,6:F2} ms   {MedianBytes,6:F0} B/frame";

    private double Percentile(double[] values, double q)
    {
        var sorted = values.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        if (sorted.Length == 0) return double.NaN;
        int index = Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
