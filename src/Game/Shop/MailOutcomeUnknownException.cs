namespace HazardSprint.Game.Shop;

/// <summary>
/// A mail whose fate is not known: the whole message reached the server, then the connection failed or timed out
/// before the server answered, so it may have been accepted.
/// </summary>
public sealed class MailOutcomeUnknownException : Exception
{
    /// <summary>A mail of unknown fate, for the failure that hid it.</summary>
    public MailOutcomeUnknownException(Exception inner)
        : base("The connection ended after the whole mail reached the server and before it answered: " + inner?.Message, inner)
    {
    }

    /// <summary>A mail of unknown fate.</summary>
    public MailOutcomeUnknownException()
        : base("The mail may or may not have been accepted.")
    {
    }

    /// <summary>A mail of unknown fate, with its own message.</summary>
    public MailOutcomeUnknownException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>A mail of unknown fate, with its own message.</summary>
    public MailOutcomeUnknownException(string message)
        : base(message)
    {
    }
}
