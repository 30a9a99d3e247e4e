namespace HazardSprint.Platform.Services.Logs;

/// <summary>One line written to a log, with its level.</summary>
/// <param name="Level">How serious the line is.</param>
/// <param name="Message">The text of the line.</param>
public readonly record struct LogLine(LogLevel Level, string Message)
{
    /// <summary>The level tag written in front of the message in log files ("INFO", "WARN" or "ERROR").</summary>
    public string LevelTag => Level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };

    /// <summary>The line as "LEVEL message".</summary>
    public override string ToString() => $"{LevelTag} {Message}";
}
