using HazardSprint.Platform.Services;

namespace HazardSprint.Platform.Tests.Services;

public sealed class GameSettingsTests
{
    [Theory]
    [InlineData("hunter2")]
    [InlineData("p@ss, SmtpFrom = forged")]
    [InlineData("********")]
    public void ToString_and_Describe_mask_a_set_password_and_show_the_other_settings(string password)
    {
        var settings = new GameSettings { SmtpHost = "smtp.example", SmtpUser = "racer", SmtpPort = 2525, SmtpPassword = password };

        foreach (var text in new[] { settings.ToString(), settings.Describe(), $"{settings}" })
        {
            Assert.Contains("SmtpPassword = " + GameSettings.SecretMask, text, StringComparison.Ordinal);
            Assert.Contains("SmtpHost = smtp.example", text, StringComparison.Ordinal);
            Assert.Contains("SmtpUser = racer", text, StringComparison.Ordinal);
            Assert.Contains("SmtpPort = 2525", text, StringComparison.Ordinal);
            Assert.Contains("AdTestMode = true", text, StringComparison.Ordinal);
            if (password != GameSettings.SecretMask)
            {
                Assert.DoesNotContain(password, text, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void An_unset_password_is_shown_as_not_set()
    {
        var text = new GameSettings().Describe();

        Assert.Contains("SmtpPassword = (not set)", text, StringComparison.Ordinal);
        Assert.StartsWith("GameSettings { RateUsUrl = , MoreGamesUrl = https://libregamewiki.org/List_of_games, OpenLinkUrl = https://itch.io/games/free", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_differing_only_in_the_password_are_not_equal_though_their_text_is_the_same()
    {
        var first = new GameSettings { SmtpPassword = "one" };
        var second = first with { SmtpPassword = "two" };

        Assert.NotEqual(first, second);
        Assert.Equal(first.ToString(), second.ToString());
    }

    [Theory]
    [InlineData("RateUsUrl", "HAZARDSPRINT_RATE_US_URL")]
    [InlineData("OpenLinkUrl", "HAZARDSPRINT_OPEN_LINK_URL")]
    [InlineData("InternetCheckUrl", "HAZARDSPRINT_INTERNET_CHECK_URL")]
    [InlineData("SmtpPassword", "HAZARDSPRINT_SMTP_PASSWORD")]
    [InlineData("AdTestMode", "HAZARDSPRINT_AD_TEST_MODE")]
    public void Each_setting_has_an_upper_snake_environment_variable(string name, string variable)
    {
        var field = Assert.Single(SettingField.All, f => f.Name == name);

        Assert.Equal(variable, field.EnvironmentName);
    }

    [Fact]
    public void Every_settings_property_has_exactly_one_field()
    {
        var properties = typeof(GameSettings).GetProperties().Select(p => p.Name).Order(StringComparer.Ordinal);

        Assert.Equal(properties, SettingField.All.Select(f => f.Name).Order(StringComparer.Ordinal));
    }
}
