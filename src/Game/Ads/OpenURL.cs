using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ads;

/// <summary>Opens one address: the scene's <see cref="URL"/>, or the OpenLinkUrl setting when the scene gives none.</summary>
public class OpenURL : Behaviour
{
    /// <summary>The address to open; empty takes the OpenLinkUrl setting.</summary>
    public string URL = "";

    /// <summary>The address <see cref="openLink"/> opens.</summary>
    public string Address => URL.Length > 0 ? URL : Settings.OpenLinkUrl;

    /// <summary>Opens <see cref="Address"/>.</summary>
    public void openLink() =>
        Links.Open(Device, Log, Address, "Link", URL.Length > 0 ? "the link's URL" : "setting " + Links.SettingName(LinkSetting.OpenLink));
}
