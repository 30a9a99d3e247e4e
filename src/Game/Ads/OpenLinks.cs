using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ads;

/// <summary>Opens this game's own page (for a review) and the page of more games, both from the settings.</summary>
public class OpenLinks : Behaviour
{
    /// <summary>Opens this game's own page (setting RateUsUrl).</summary>
    public void review() =>
        Links.Open(Device, Log, Settings.RateUsUrl, "Review", "setting " + Links.SettingName(LinkSetting.RateUs));

    /// <summary>Opens the page of more games (setting MoreGamesUrl).</summary>
    public void moregames() =>
        Links.Open(Device, Log, Settings.MoreGamesUrl, "More games", "setting " + Links.SettingName(LinkSetting.MoreGames));
}
