namespace HazardSprint.Platform.Services.Logs;

/// <summary>The game's diagnostic log: plain lines and warnings, never shown to the player.</summary>
public interface ILog
{
    /// <summary>Writes a plain line.</summary>
    void Info(string message);

    /// <summary>Writes a warning line.</summary>
    void Warning(string message);

    /// <summary>Writes an error line (a fault caught by the runtime, for example a behaviour that threw).</summary>
    void Error(string message);

    /// <summary>
    /// Writes a line of another library's own (the drawing library's messages) at its level. A log that echoes to
    /// the terminal keeps such lines out of it unless it echoes everything.
    /// </summary>
    void Detail(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Error: Error(message); break;
            case LogLevel.Warning: Warning(message); break;
            default: Info(message); break;
        }
    }
}
