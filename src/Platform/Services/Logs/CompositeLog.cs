namespace HazardSprint.Platform.Services.Logs;

/// <summary>A log that writes every line to several logs (for example the log file and an in-game view).</summary>
public sealed class CompositeLog : ILog
{
    private readonly ILog[] targets;

    /// <summary>A log that forwards each line to every target, in the given order.</summary>
    public CompositeLog(params ILog[] targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        this.targets = [.. targets];
    }

    /// <inheritdoc />
    public void Info(string message)
    {
        foreach (var target in targets)
        {
            target.Info(message);
        }
    }

    /// <inheritdoc />
    public void Warning(string message)
    {
        foreach (var target in targets)
        {
            target.Warning(message);
        }
    }

    /// <inheritdoc />
    public void Error(string message)
    {
        foreach (var target in targets)
        {
            target.Error(message);
        }
    }
}
