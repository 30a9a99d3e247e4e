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
    private long _start, _gameEnd, _gatherEnd;
    private int _gen0, _gen1, _gen2;
    private long _compiled;

    public FrameSpikeWatch(ILog log) => _log = log;

    public void BeginFrame()
    {
        _start = Stopwatch.GetTimestamp();
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
    }

    /// <summary>The game's own frame (behaviours, physics, a reload) has run.</summary>
    public void GameDone() => _gameEnd = Stopwatch.GetTimestamp();

    /// <summary>The scene and the widgets have been gathered into the frame's draw lists.</summary>
    public void GatherDone() => _gatherEnd = Stopwatch.GetTimestamp();

    /// <summary>The frame has been drawn and presented; logs it when it was a spike.</summary>
    public void EndFrame(long frameNumber, double gameSeconds)
    {
        long end = Stopwatch.GetTimestamp();
        double total = Stopwatch.GetElapsedTime(_start, end).TotalMilliseconds;
        if (total <= SpikeMilliseconds) return;
        long gameEnd = _gameEnd >= _start ? _gameEnd : end;
        long gatherEnd = _gatherEnd >= gameEnd ? _gatherEnd : gameEnd;
        double game = Stopwatch.GetElapsedTime(_start, gameEnd).TotalMilliseconds;
        double gather = Stopwatch.GetElapsedTime(gameEnd, gatherEnd).TotalMilliseconds;
        double draw = Stopwatch.GetElapsedTime(gatherEnd, end).TotalMilliseconds;
        _log.Warning(
            $"Slow frame {frameNumber} at {gameSeconds:F2} s: {total:F0} ms (game {game:F0} ms, gathering {gather:F0} ms, drawing {draw:F0} ms); " +
            $"collections {GC.CollectionCount(0) - _gen0}/{GC.CollectionCount(1) - _gen1}/{GC.CollectionCount(2) - _gen2} (young/middle/full), " +
            $"methods compiled {System.Runtime.JitInfo.GetCompiledMethodCount() - _compiled}");
    }
}
