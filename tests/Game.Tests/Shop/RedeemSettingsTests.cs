/*
 * Checks how SettingsLoader fills RedeemSettings from a JSON file and from environment variables,
 * what it refuses, and where the password may appear. Tests go through the Load helper, which
 * points a new loader at a settings file inside a temporary folder and swaps the real environment
 * for a lookup function. xUnit builds a new instance for each test case, so the folder and the
 * in-memory log start empty every time. Within one test, though, repeated loads share both, which
 * matters wherever warnings are counted.
 */
using System.Text.Json;
using HazardSprint.Game.Shop;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Settings;

namespace HazardSprint.Game.Tests.Shop;

/// <summary>The redeem settings come from settings.json and HAZARDSPRINT_* variables; the password never shows.</summary>
public sealed class RedeemSettingsTests : IDisposable
{
    private const string Password = "Pw-Settings!3k";
    /// <summary>
    /// The GUID keeps test classes and runs that overlap in time out of each other's folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hazardsprint-redeem-settings-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();

    public RedeemSettingsTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Recursive, because the folder is not empty by then: tests write settings.json there and a
    /// load leaves the template beside it.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string SettingsFile => Path.Combine(_folder, "settings.json");

    /// <summary>
    /// With no argument the lookup answers null for every name, so HAZARDSPRINT_* variables set on
    /// the machine cannot change a result.
    /// </summary>
    private RedeemSettings Load(Func<string, string?>? environment = null) =>
        new SettingsLoader(_log, environment ?? (_ => null)) { OtherSchemas = [RedeemSettings.Schema] }.Load(SettingsFile, RedeemSettings.Schema);

    [Fact]
    public void The_file_gives_every_redeem_setting_and_nothing_is_unknown()
    {
        // In a $$ raw string single braces are plain JSON and only {{Password}} is filled in. The
        // spaces around the host are deliberate: the expected value below has them trimmed.
        File.WriteAllText(SettingsFile, $$"""
            {
              "SMTPHost": " smtp.example.com ",
              "SMTPPort": 2587,
              "senderMail": "game@example.com",
              "senderPass": "{{Password}}",
              "receiveMail": "redeem@example.com",
              "SMTPTrustedCAFile": "/etc/ssl/private-ca.pem",
              "SMTPTimeout": 4000,
              "DeveloperMode": true
            }
            """);

        var settings = Load();

        Assert.Equal(new RedeemSettings
        {
            SMTPHost = "smtp.example.com", SMTPPort = 2587, senderMail = "game@example.com", senderPass = Password,
            receiveMail = "redeem@example.com", SMTPTrustedCAFile = "/etc/ssl/private-ca.pem", SMTPTimeout = 4000, DeveloperMode = true,
        }, settings);
        Assert.True(settings.IsSetUp);
        Assert.Empty(_log.LinesAt(LogLevel.Warning));
    }

    [Fact]
    public void By_default_mail_is_not_set_up_on_port_587_with_ten_seconds_and_the_developer_aid_off()
    {
        // Neither a file nor a variable exists here, so what comes back is the defaults alone.
        var settings = Load();

        Assert.False(settings.IsSetUp);
        Assert.Equal(587, settings.SMTPPort);
        Assert.Equal(10000, settings.SMTPTimeout);
        Assert.False(settings.DeveloperMode);
    }

    [Theory]
    [InlineData("HAZARDSPRINT_SMTP_HOST", "mail.env.example", nameof(RedeemSettings.SMTPHost))]
    [InlineData("HAZARDSPRINT_SMTP_PORT", "465", nameof(RedeemSettings.SMTPPort))]
    [InlineData("HAZARDSPRINT_SENDER_MAIL", "env@example.com", nameof(RedeemSettings.senderMail))]
    [InlineData("HAZARDSPRINT_SENDER_PASS", Password, nameof(RedeemSettings.senderPass))]
    [InlineData("HAZARDSPRINT_RECEIVE_MAIL", "to@example.com", nameof(RedeemSettings.receiveMail))]
    [InlineData("HAZARDSPRINT_SMTP_TRUSTED_CA_FILE", "/tmp/ca.pem", nameof(RedeemSettings.SMTPTrustedCAFile))]
    [InlineData("HAZARDSPRINT_SMTP_TIMEOUT", "2500", nameof(RedeemSettings.SMTPTimeout))]
    [InlineData("HAZARDSPRINT_DEVELOPER_MODE", "True", nameof(RedeemSettings.DeveloperMode))]
    public void Each_setting_has_its_environment_variable(string variable, string value, string property)
    {
        var settings = Load(name => name == variable ? value : null);

        // The property is turned back into text and compared with the raw input, so each row must
        // be spelled as .NET prints the value: "True" for a bool, since "true" would not match
        // even if it parsed.
        Assert.Equal(value, Convert.ToString(typeof(RedeemSettings).GetProperty(property)!.GetValue(settings), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_template_lists_the_mail_keys_without_the_password_and_the_text_masks_it()
    {
        // Called for its side effect, the template file. The password is supplied so that a leak
        // into that file would be found.
        Load(name => name == "HAZARDSPRINT_SENDER_PASS" ? Password : null);

        var template = File.ReadAllText(Path.Combine(_folder, SettingsLoader.TemplateFileName));
        using var document = JsonDocument.Parse(template);
        var keys = document.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Contains("SMTPHost", keys);
        Assert.Contains("receiveMail", keys);
        Assert.Contains("DeveloperMode", keys);
        Assert.DoesNotContain("senderPass", keys);
        // Searches the whole text, since the password could also turn up under another key.
        Assert.DoesNotContain(Password, template, StringComparison.Ordinal);

        var text = new RedeemSettings { senderPass = Password, senderMail = "game@example.com" }.ToString();
        Assert.DoesNotContain(Password, text, StringComparison.Ordinal);
        Assert.Contains("senderPass = " + SettingNames.SecretMask, text, StringComparison.Ordinal);
        Assert.Contains("senderMail = game@example.com", text, StringComparison.Ordinal);
    }

    public static TheoryData<string> BadHosts() => new()
    {
        "smtp.example.com\nRCPT TO:<someone@example.com>",
        "smtp.example.com\r\nQUIT",
        "smtp example com",
        "smtp.example.com:587",
        "smtp://smtp.example.com",
    };

    [Theory]
    [MemberData(nameof(BadHosts))]
    public void A_host_name_with_a_line_break_or_other_stray_text_is_refused_as_a_host_name_and_redeeming_stays_off(string host)
    {
        // The serializer escapes line breaks, so the file stays valid JSON and the loader receives
        // the host with its break intact. The other three mail values are good, leaving the host
        // as the only reason for IsSetUp to be false.
        var text = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["SMTPHost"] = host, ["senderMail"] = "game@example.com", ["senderPass"] = Password, ["receiveMail"] = "redeem@example.com",
        });
        File.WriteAllText(SettingsFile, text);

        var fromFile = Load();
        // Must come before the second load, which adds to the same log and would break the count
        // of one.
        var warning = Assert.Single(_log.LinesAt(LogLevel.Warning)).Message;
        var fromEnvironment = Load(name => name == "HAZARDSPRINT_SMTP_HOST" ? host : null);

        Assert.Equal("", fromFile.SMTPHost);
        Assert.False(fromFile.IsSetUp);
        Assert.Contains("'SMTPHost' must be a host name such as smtp.example.com, or an IP address", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("mail address", warning, StringComparison.Ordinal);
        Assert.Equal("", fromEnvironment.SMTPHost);
        Assert.Contains(_log.LinesAt(LogLevel.Warning), l => l.Message.StartsWith("Environment variable HAZARDSPRINT_SMTP_HOST must be a host name", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("smtp.example.com")]
    [InlineData("localhost")]
    [InlineData("127.0.0.1")]
    [InlineData("::1")]
    public void A_host_name_or_an_address_is_taken(string host)
    {
        // "::1" shows that a colon alone is no ground for refusal, although "smtp.example.com:587"
        // is refused.
        Assert.Equal(host, Load(name => name == "HAZARDSPRINT_SMTP_HOST" ? host : null).SMTPHost);
        Assert.Empty(_log.LinesAt(LogLevel.Warning));
    }
}
