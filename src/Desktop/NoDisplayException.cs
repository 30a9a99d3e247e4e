namespace HazardSprint.Desktop;

/// <summary>The window could not be opened: there is no display to open it on (a shell without a desktop session).</summary>
public sealed class NoDisplayException : Exception
{
    /// <summary>What the player is told, on one line.</summary>
    public const string PlayerMessage = "No display found: HazardSprint needs a desktop session, or run it with --headless";

    /// <summary>Makes the exception with the player's message.</summary>
    public NoDisplayException()
        : base(PlayerMessage)
    {
    }
}
