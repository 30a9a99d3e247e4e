using System.Security.Cryptography.X509Certificates;

namespace HazardSprint.Game.Shop;

/// <summary>How the mail server is reached: its port, the time-out, and a private certificate authority to trust, if any.</summary>
public sealed record MailConnection
{
    /// <summary>The server's port.</summary>
    public int Port { get; init; } = RedeemSettings.SubmissionPort;

    /// <summary>How long the send may take, in milliseconds.</summary>
    public int TimeoutMilliseconds { get; init; } = RedeemSettings.DefaultTimeoutMilliseconds;

    /// <summary>A private authority the server's certificate must chain to (null: the system's authorities).</summary>
    public X509Certificate2? TrustedAuthority { get; init; }

    /// <summary>Where the SMTP exchange is written for diagnosis, logins redacted (null: nowhere).</summary>
    public MailKit.IProtocolLogger? ProtocolLog { get; init; }
}
