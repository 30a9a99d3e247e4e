using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Platform.Services.Headless;

/// <summary>A log that keeps its lines in memory, in order; for tests and for an in-game diagnostics view.</summary>
public sealed class MemoryLog : ILog
{
    private readonly object _gate = new();
    private readonly List<LogLine> _lines = [];

    /// <summary>A snapshot of every line written so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>The lines of one level written so far, oldest first.</summary>
    public IReadOnlyList<LogLine> LinesAt(LogLevel level) => Lines.Where(line => line.Level == level).ToArray();

    /// <inheritdoc />
    public void Info(string message) => Add(LogLevel.Info, message);

    /// <inheritdoc />
    public void Warning(string message) => Add(LogLevel.Warning, message);

    /// <inheritdoc />
    public void Error(string message) => Add(LogLevel.Error, message);

    /// <summary>True when any line contains the text (ordinal comparison).</summary>
    public bool Contains(string text) => Lines.Any(line => line.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>True when a line of the given level contains the text (ordinal comparison).</summary>
    public bool Contains(LogLevel level, string text) =>
        Lines.Any(line => line.Level == level && line.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Forgets every line.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    private void Add(LogLevel level, string message)
    {
        lock (_gate)
        {
            _lines.Add(new LogLine(level, message));
        }
    }
}
