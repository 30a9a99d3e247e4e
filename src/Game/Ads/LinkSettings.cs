using System.Text;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Services.Settings;

namespace HazardSprint.Game.Ads;

/// <summary>
/// The addresses of the game's link controls: this game's own page and two pages of other free games. Read from
/// settings.json and the HAZARDSPRINT_* environment variables with the runtime's settings; an empty address shows
/// its control as unavailable.
/// </summary>
public sealed record LinkSettings
{
    /// <summary>The fields, in the order of the template file.</summary>
    public static SettingsSchema<LinkSettings> Schema { get; } = new(
        new LinkSettings(),
        [
            SettingField<LinkSettings>.Text(nameof(RateUsUrl), s => s.RateUsUrl, (s, v) => s with { RateUsUrl = v }),
            SettingField<LinkSettings>.Text(nameof(MoreGamesUrl), s => s.MoreGamesUrl, (s, v) => s with { MoreGamesUrl = v }),
            SettingField<LinkSettings>.Text(nameof(OpenLinkUrl), s => s.OpenLinkUrl, (s, v) => s with { OpenLinkUrl = v }),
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

    /// <summary>The link settings the running game was given (the defaults when the host gave none).</summary>
    public static LinkSettings Of(Component component) =>
        component.Runtime?.Services.Extra.Find<LinkSettings>() ?? Defaults;

    private static readonly LinkSettings Defaults = new();

    // The record's generated ToString calls this by name.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "The record's generated ToString calls it by name.")]
    private bool PrintMembers(StringBuilder builder)
    {
        var text = Schema.Describe(nameof(LinkSettings), this);
        builder.Append(text, nameof(LinkSettings).Length + 3, text.Length - nameof(LinkSettings).Length - 5);
        return true;
    }
}
