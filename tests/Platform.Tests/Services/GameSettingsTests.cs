/*
 * Checks how settings are described, compared and named. The description tests build account or
 * game settings and search their text for exact fragments, with the secret masked. The naming
 * tests tie property names to environment variables and hold the schema against the public
 * properties found by reflection, so a property added without a schema field fails here.
 */
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Settings;

namespace HazardSprint.Platform.Tests.Services;

public sealed class GameSettingsTests
{
    [Theory]
    [InlineData("hunter2")]
    [InlineData("p@ss, SmtpFrom = forged")]
    [InlineData("********")]
    public void A_description_masks_a_set_secret_and_shows_the_other_settings(string password)
    {
        var account = new AccountSettings { SmtpHost = "smtp.example", SmtpUser = "racer", SmtpPort = 2525, SmtpPassword = password };

        // Takes the three ways to get the text, as ToString, interpolation and the schema's own
        // description must all mask the secret.
        foreach (var text in new[] { account.ToString(), $"{account}", AccountSettings.Schema.Describe("Account", account) })
        {
            Assert.Contains("SmtpPassword = " + GameSettings.SecretMask, text, StringComparison.Ordinal);
            Assert.Contains("SmtpHost = smtp.example", text, StringComparison.Ordinal);
            Assert.Contains("SmtpUser = racer", text, StringComparison.Ordinal);
            Assert.Contains("SmtpPort = 2525", text, StringComparison.Ordinal);
            Assert.Contains("DeveloperMode = false", text, StringComparison.Ordinal);
            // One case uses the mask itself as the password. Its text rightly contains that
            // string, so the absence check would fail there.
            if (password != GameSettings.SecretMask)
            {
                Assert.DoesNotContain(password, text, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void An_unset_secret_is_shown_as_not_set_and_the_runtime_settings_describe_themselves()
    {
        Assert.Contains("SmtpPassword = (not set)", new AccountSettings().ToString(), StringComparison.Ordinal);
        var text = new GameSettings().Describe();
        Assert.StartsWith("GameSettings { InternetCheckUrl = , AdGameId = ", text, StringComparison.Ordinal);
        Assert.Contains("AdTestMode = false, AdsOff = false, EffectsVolume = 0.8, MusicVolume = 0.5, Muted = false", text, StringComparison.Ordinal);
        // A control with several keys joins them with a bare comma, as in Enter,KeypadEnter, while
        // settings are separated by a comma and a space.
        Assert.Contains("WindowWidth = 1280, WindowHeight = 720, WindowX = null, WindowY = null, HoldKey = Space, PressKey = Enter,KeypadEnter", text, StringComparison.Ordinal);
        Assert.EndsWith("ScreenshotButton = none, FullScreenButton = none }", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_differing_only_in_the_secret_are_not_equal_though_their_text_is_the_same()
    {
        var first = new AccountSettings { SmtpPassword = "one" };
        // The copy differs in the password alone, so equality must compare the real values even
        // though the text shows the same mask for both.
        var second = first with { SmtpPassword = "two" };

        Assert.NotEqual(first, second);
        Assert.Equal(first.ToString(), second.ToString());
    }

    [Theory]
    [InlineData("RateUsUrl", "RATE_US_URL")]
    [InlineData("OpenLinkUrl", "OPEN_LINK_URL")]
    [InlineData("InternetCheckUrl", "INTERNET_CHECK_URL")]
    [InlineData("AdTestMode", "AD_TEST_MODE")]
    [InlineData("SmtpPassword", "SMTP_PASSWORD")]
    [InlineData("SMTPHost", "SMTP_HOST")]
    [InlineData("SMTPTrustedCAFile", "SMTP_TRUSTED_CA_FILE")]
    [InlineData("senderMail", "SENDER_MAIL")]
    [InlineData("receiveMail", "RECEIVE_MAIL")]
    [InlineData("Car12Bought", "CAR12_BOUGHT")]
    public void Each_setting_has_an_upper_snake_environment_variable(string name, string variable)
    {
        // A run of capitals is one word up to the capital that starts the next: SMTPTrustedCAFile
        // splits into SMTP, Trusted, CA and File. Digits stay with the word before them.
        Assert.Equal(variable, SettingNames.ToUpperSnake(name));
        // Some of these names need not be in this schema; for those only the conversion is
        // checked, and the prefixed variable name is compared where a field is found.
        if (GameSettings.Schema.Find(name) is { } field)
        {
            Assert.Equal(SettingsLoader.EnvironmentPrefix + variable, field.EnvironmentName);
        }
    }

    [Fact]
    public void Every_settings_property_has_exactly_one_field()
    {
        // The controls are one property with a key for each control on each device.
        var controlKeys = Enum.GetValues<ControlDevice>().SelectMany(d => ControlBindings.Actions.Select(a => GameSettings.ControlKey(d, a)));
        // Replaces Controls with its per-device keys, then sorts by ordinal as the schema side
        // does. The lists are compared whole, so a missing, extra or doubled key fails.
        var properties = typeof(GameSettings).GetProperties(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
            .Select(p => p.Name).Where(n => n != nameof(GameSettings.Controls)).Concat(controlKeys).Order(StringComparer.Ordinal);

        Assert.Equal(properties, GameSettings.Schema.Keys.Order(StringComparer.Ordinal));
    }
}
