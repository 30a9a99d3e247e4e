using System.Diagnostics;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Desktop;

/// <summary>
/// Writes one warning to the log when a window frame takes far longer than a frame should (the game stands still
/// for the player), naming how long each part of the frame took and whether collections or compilation ran in it.
/// </summary>
internal sealed class FrameSpikeWatch
{
    /// <summary>A frame longer than this is told in the log.</summary>
    public const double SpikeMilliseconds = 250;

    private readonly ILog _log;
    private readonly Func<long> _clock;
    private readonly long _ticksPerSecond;
    private long _start, _gameEnd, _gatherEnd;
    private int _gen0, _gen1, _gen2;
    private long _compiled;

    public FrameSpikeWatch(ILog log) : this(log, Stopwatch.GetTimestamp, Stopwatch.Frequency)
    {
    }

    /// <summary>A watch on a clock of its own (<paramref name="ticksPerSecond"/> ticks a second).</summary>
    internal FrameSpikeWatch(ILog log, Func<long> clock, long ticksPerSecond)
    {
        _log = log;
        _clock = clock;
        _ticksPerSecond = ticksPerSecond;
    }

    public void BeginFrame()
    {
        _start = _clock();
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
    }

    /// <summary>The game's own frame (behaviours, physics, a reload) has run.</summary>
    public void GameDone() => _gameEnd = _clock();

    /// <summary>The scene and the widgets have been gathered into the frame's draw lists.</summary>
    public void GatherDone() => _gatherEnd = _clock();

    /// <summary>The frame has been drawn and presented; logs it when it was a spike.</summary>
    public void EndFrame(long frameNumber, double gameSeconds)
    {
        long end = _clock();
        double total = Milliseconds(_start, end);
        if (total <= SpikeMilliseconds) return;
        long gameEnd = _gameEnd >= _start ? _gameEnd : end;
        long gatherEnd = _gatherEnd >= gameEnd ? _gatherEnd : gameEnd;
        double game = Milliseconds(_start, gameEnd);
        double gather = Milliseconds(gameEnd, gatherEnd);
        double draw = Milliseconds(gatherEnd, end);
        string line =
            $"Slow frame {frameNumber} at {gameSeconds:F2} s: {total:F0} ms (game {game:F0} ms, gathering {gather:F0} ms, drawing {draw:F0} ms); " +
            $"collections {GC.CollectionCount(0) - _gen0}/{GC.CollectionCount(1) - _gen1}/{GC.CollectionCount(2) - _gen2} (young/middle/full), " +
            $"methods compiled {System.Runtime.JitInfo.GetCompiledMethodCount() - _compiled}";
        // The first frame compiles much of the game and builds every shader and mesh: slow on every start, before
        // the player can do anything, so the log keeps it as a plain line rather than a warning on the terminal.
        if (frameNumber <= FirstFrame) _log.Info(line);
        else _log.Warning(line);
    }

    /// <summary>The number of the window's first drawn frame.</summary>
    public const long FirstFrame = 1;

    private double Milliseconds(long from, long to) => (to - from) * 1000.0 / _ticksPerSecond;
}
