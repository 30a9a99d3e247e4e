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
}
