namespace HazardSprint.Platform.Services.Logs;

/// <summary>A log that writes every line to several logs (for example the log file and an in-game view).</summary>
public sealed class CompositeLog : ILog
{
    private readonly ILog[] _targets;

    /// <summary>A log that forwards each line to every target, in the given order.</summary>
    public CompositeLog(params ILog[] targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        _targets = [.. targets];
    }

    /// <inheritdoc />
    public void Info(string message)
    {
        foreach (var target in _targets)
        {
            target.Info(message);
        }
    }

    /// <inheritdoc />
    public void Warning(string message)
    {
        foreach (var target in _targets)
        {
            target.Warning(message);
        }
    }

    /// <inheritdoc />
    public void Error(string message)
    {
        foreach (var target in _targets)
        {
            target.Error(message);
        }
    }
}
