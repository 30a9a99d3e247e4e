namespace HazardSprint.Platform.Services.Logs;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>A plain line.</summary>
    Info,

    /// <summary>Something went wrong and the game worked around it.</summary>
    Warning,

    /// <summary>A fault caught by the runtime.</summary>
    Error,
}
