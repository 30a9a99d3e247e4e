/*
 * Holds mail account settings as an immutable record, together with the schema that describes
 * them. Each schema field pairs a property name with a reader and a writer, and the writer returns
 * a changed copy through a with expression. The schema also produces the record's printed text.
 */
using System.Text;
using HazardSprint.Platform.Services;

namespace HazardSprint.Platform.Tests.Services;

/// <summary>A group of settings of the kind a game adds beside the runtime's: an account with a secret.</summary>
public sealed record AccountSettings
{
    public static SettingsSchema<AccountSettings> Schema { get; } = new(
        new AccountSettings(),
        [
            SettingField<AccountSettings>.Text(nameof(SmtpHost), s => s.SmtpHost, (s, v) => s with { SmtpHost = v }),
            SettingField<AccountSettings>.Whole(nameof(SmtpPort), 1, 65535, s => s.SmtpPort, (s, v) => s with { SmtpPort = v }),
            SettingField<AccountSettings>.Text(nameof(SmtpUser), s => s.SmtpUser, (s, v) => s with { SmtpUser = v }),
            SettingField<AccountSettings>.Text(nameof(SmtpPassword), s => s.SmtpPassword, (s, v) => s with { SmtpPassword = v }, secret: true),
            SettingField<AccountSettings>.Text(nameof(SmtpFrom), s => s.SmtpFrom, (s, v) => s with { SmtpFrom = v }),
            SettingField<AccountSettings>.Flag(nameof(DeveloperMode), s => s.DeveloperMode, (s, v) => s with { DeveloperMode = v }),
        ]);

    public string SmtpHost { get; init; } = string.Empty;

    public int SmtpPort { get; init; } = 587;

    public string SmtpUser { get; init; } = string.Empty;

    public string SmtpPassword { get; init; } = string.Empty;

    public string SmtpFrom { get; init; } = string.Empty;

    public bool DeveloperMode { get; init; }

    /// <summary>
    /// Takes the place of the member printing behind a record's ToString, which would write
    /// SmtpPassword out in full. ToString adds the name and braces itself, so they are cut from the
    /// described text: with a 15-letter name, copying starts at 18 and leaves out 20 characters in
    /// total, the last two being the closing space and brace.
    /// </summary>
    private bool PrintMembers(StringBuilder builder)
    {
        var text = Schema.Describe(nameof(AccountSettings), this);
        builder.Append(text, nameof(AccountSettings).Length + 3, text.Length - nameof(AccountSettings).Length - 5);
        return true;
    }
}
