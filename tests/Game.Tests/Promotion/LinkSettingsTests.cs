/*
 * Loads LinkSettings through SettingsLoader from a settings.json in a temporary folder and from a
 * lookup function passed as the environment. The test framework builds a new instance for each
 * test case, so the constructor makes a fresh folder, the test writes its file there or leaves it
 * out, and Dispose removes the folder again. The cases cover the file alone, a variable set over
 * the file, and the defaults.
 */
using HazardSprint.Game.Ads;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Settings;

namespace HazardSprint.Game.Tests.Promotion;

/// <summary>The link addresses come from settings.json and HAZARDSPRINT_* variables, beside the runtime's settings.</summary>
public sealed class LinkSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hazardsprint-link-settings-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();

    public LinkSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string SettingsFile => Path.Combine(_folder, "settings.json");

    /// <summary>
    /// The lookup maps a variable's name to its value; null means the variable is not set.
    /// </summary>
    private LinkSettings Load(Func<string, string?> environment) =>
        new SettingsLoader(_log, environment) { OtherSchemas = [LinkSettings.Schema] }.Load(SettingsFile, LinkSettings.Schema);

    [Fact]
    public void The_file_gives_every_address_its_keys_match_ignoring_case_and_the_runtime_knows_them()
    {
        File.WriteAllText(SettingsFile, """
            {
              "RateUsUrl": "https://store.example/rate",
              "moregamesurl": "https://store.example/more",
              "OpenLinkUrl": "https://store.example/link"
            }
            """);

        var links = Load(_ => null);
        // The runtime's own group reads the same file and takes the game's keys for known ones.
        new SettingsLoader(_log, _ => null) { OtherSchemas = [LinkSettings.Schema] }.Load(SettingsFile);

        // The comparison relies on LinkSettings having value equality; an address that landed in
        // the wrong property would fail it.
        Assert.Equal(new LinkSettings
        {
            RateUsUrl = "https://store.example/rate",
            MoreGamesUrl = "https://store.example/more",
            OpenLinkUrl = "https://store.example/link",
        }, links);
        // Both loads above write to this one log, so a warning from either fails the test.
        Assert.Empty(_log.LinesAt(LogLevel.Warning));
    }

    [Theory]
    [InlineData("HAZARDSPRINT_RATE_US_URL", nameof(LinkSettings.RateUsUrl))]
    [InlineData("HAZARDSPRINT_MORE_GAMES_URL", nameof(LinkSettings.MoreGamesUrl))]
    [InlineData("HAZARDSPRINT_OPEN_LINK_URL", nameof(LinkSettings.OpenLinkUrl))]
    public void An_environment_variable_wins_over_the_file(string variable, string property)
    {
        File.WriteAllText(SettingsFile, """{ "RateUsUrl": "https://file.example/rate", "MoreGamesUrl": "https://file.example/more", "OpenLinkUrl": "https://file.example/link" }""");

        // Answers for the row's variable alone, so the other two addresses still have the file as
        // their source.
        var links = Load(name => name == variable ? "https://env.example/page" : null);

        var value = (string)typeof(LinkSettings).GetProperty(property)!.GetValue(links)!;
        Assert.Equal("https://env.example/page", value);
    }

    [Fact]
    public void Without_a_file_the_game_s_own_page_is_unset_and_the_game_pages_have_their_defaults()
    {
        var links = Load(_ => null);

        Assert.Empty(links.RateUsUrl);
        Assert.Equal("https://libregamewiki.org/List_of_games", links.MoreGamesUrl);
        Assert.Equal("https://itch.io/games/free", links.OpenLinkUrl);
    }
}
