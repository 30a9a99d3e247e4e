using System.Text;

namespace HazardSprint.Platform.Services;

/// <summary>
/// The runtime's settings: the link addresses, the internet check address and the ad settings.
/// Read from settings.json and HAZARDSPRINT_* environment variables by <see cref="SettingsLoader"/>; the game
/// reads its own settings (the mail account of redeems) from the same file through its own schema.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The mask shown in place of a password that is set.</summary>
    public const string SecretMask = SettingNames.SecretMask;

    /// <summary>The fields of the runtime's settings, in the order of the template file.</summary>
    public static SettingsSchema<GameSettings> Schema { get; } = new(
        new GameSettings(),
        [
            SettingField<GameSettings>.Text(nameof(RateUsUrl), s => s.RateUsUrl, (s, v) => s with { RateUsUrl = v }),
            SettingField<GameSettings>.Text(nameof(MoreGamesUrl), s => s.MoreGamesUrl, (s, v) => s with { MoreGamesUrl = v }),
            SettingField<GameSettings>.Text(nameof(OpenLinkUrl), s => s.OpenLinkUrl, (s, v) => s with { OpenLinkUrl = v }),
            SettingField<GameSettings>.Text(nameof(InternetCheckUrl), s => s.InternetCheckUrl, (s, v) => s with { InternetCheckUrl = v }),
            SettingField<GameSettings>.Text(nameof(AdGameId), s => s.AdGameId, (s, v) => s with { AdGameId = v }),
            SettingField<GameSettings>.Flag(nameof(AdTestMode), s => s.AdTestMode, (s, v) => s with { AdTestMode = v }),
        ]);

    /// <summary>
    /// This game's own page, opened by "Rate Us" and the review link. Empty until the game has a published page:
    /// the controls then show as unavailable.
    /// </summary>
    public string RateUsUrl { get; init; } = string.Empty;

    /// <summary>The page of more games, opened by the "More games" link: a catalogue of free games.</summary>
    public string MoreGamesUrl { get; init; } = "https://libregamewiki.org/List_of_games";

    /// <summary>The page the extra link opens unless the scene gives one (another page of free games than <see cref="MoreGamesUrl"/>).</summary>
    public string OpenLinkUrl { get; init; } = "https://itch.io/games/free";

    /// <summary>
    /// The address whose host is contacted to tell whether the internet is reachable: by default a public
    /// connectivity-check endpoint that is up around the clock (a TCP connect to its port 80, nothing is downloaded).
    /// </summary>
    public string InternetCheckUrl { get; init; } = "http://connectivitycheck.gstatic.com/generate_204";

    /// <summary>The game id at the ad network; empty when ads are not set up.</summary>
    public string AdGameId { get; init; } = string.Empty;

    /// <summary>True to ask the ad network for test ads only.</summary>
    public bool AdTestMode { get; init; } = true;

    /// <summary>The settings as text, safe to log.</summary>
    public string Describe() => ToString();

    private bool PrintMembers(StringBuilder builder)
    {
        var text = Schema.Describe(nameof(GameSettings), this);
        // Describe gives "GameSettings { ... }"; the record's own ToString adds the name and braces itself.
        builder.Append(text, nameof(GameSettings).Length + 3, text.Length - nameof(GameSettings).Length - 5);
        return true;
    }
}
