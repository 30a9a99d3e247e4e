using System.Text;
using HazardSprint.Platform.Services.Settings;

namespace HazardSprint.Game.Shop;

/// <summary>
/// The settings of diamond redeems: the mail account that sends them, and the developer switch of the diamonds
/// panel's test aid. Read from settings.json and the HAZARDSPRINT_* environment variables with the runtime's
/// settings. The password is never logged, shown, or written to the template file; <see cref="ToString"/> masks it.
/// </summary>
public sealed record RedeemSettings
{
    /// <summary>The port of mail submission with STARTTLS.</summary>
    public const int SubmissionPort = 587;

    /// <summary>How long a send may take before it counts as failed, in milliseconds.</summary>
    public const int DefaultTimeoutMilliseconds = 10000;

    /// <summary>The fields, in the order of the template file.</summary>
    public static SettingsSchema<RedeemSettings> Schema { get; } = new(
        new RedeemSettings(),
        [
            SettingField<RedeemSettings>.HostName(nameof(SMTPHost), s => s.SMTPHost, (s, v) => s with { SMTPHost = v }),
            SettingField<RedeemSettings>.Whole(nameof(SMTPPort), 1, 65535, s => s.SMTPPort, (s, v) => s with { SMTPPort = v }),
            SettingField<RedeemSettings>.Text(nameof(senderMail), s => s.senderMail, (s, v) => s with { senderMail = v.Trim() }),
            SettingField<RedeemSettings>.Text(nameof(senderPass), s => s.senderPass, (s, v) => s with { senderPass = v }, secret: true),
            SettingField<RedeemSettings>.Text(nameof(receiveMail), s => s.receiveMail, (s, v) => s with { receiveMail = v.Trim() }),
            SettingField<RedeemSettings>.Text(nameof(SMTPTrustedCAFile), s => s.SMTPTrustedCAFile, (s, v) => s with { SMTPTrustedCAFile = v.Trim() }),
            SettingField<RedeemSettings>.Whole(nameof(SMTPTimeout), 100, 120000, s => s.SMTPTimeout, (s, v) => s with { SMTPTimeout = v }),
            SettingField<RedeemSettings>.Flag(nameof(DeveloperMode), s => s.DeveloperMode, (s, v) => s with { DeveloperMode = v }),
        ]);

    /// <summary>Host name of the mail server; empty when redeeming is not set up.</summary>
    public string SMTPHost { get; init; } = string.Empty;

    /// <summary>Port of the mail server (587, submission with STARTTLS; a self-hosted server may use another).</summary>
    public int SMTPPort { get; init; } = SubmissionPort;

    /// <summary>The sender's address, also the user name at the mail server.</summary>
    public string senderMail { get; init; } = string.Empty;

    /// <summary>The sender account's password.</summary>
    public string senderPass { get; init; } = string.Empty;

    /// <summary>Where redeem mails go.</summary>
    public string receiveMail { get; init; } = string.Empty;

    /// <summary>
    /// Optional PEM or DER file of the certificate authority of a private mail server: when given, the server's
    /// certificate must chain to it instead of to the system's authorities; its name and dates are still checked.
    /// </summary>
    public string SMTPTrustedCAFile { get; init; } = string.Empty;

    /// <summary>How long a send may take, in milliseconds.</summary>
    public int SMTPTimeout { get; init; } = DefaultTimeoutMilliseconds;

    /// <summary>Turns on developer aids (the Home key's coins and diamonds in the diamonds panel). Off for players.</summary>
    public bool DeveloperMode { get; init; }

    /// <summary>True when every one of the four mail settings is given.</summary>
    public bool IsSetUp =>
        SMTPHost.Length > 0 && senderMail.Length > 0 && senderPass.Length > 0 && receiveMail.Length > 0;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "The record's generated ToString calls it by name.")]
    private bool PrintMembers(StringBuilder builder)
    {
        var text = Schema.Describe(nameof(RedeemSettings), this);
        builder.Append(text, nameof(RedeemSettings).Length + 3, text.Length - nameof(RedeemSettings).Length - 5);
        return true;
    }
}
