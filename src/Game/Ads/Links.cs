using HazardSprint.Platform.Services.Device;
using HazardSprint.Platform.Services.Links;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ads;

/// <summary>How the game's link controls open their addresses and show whether they have one.</summary>
public static class Links
{
    /// <summary>The address a setting holds.</summary>
    public static string AddressOf(LinkSettings settings, LinkSetting setting) => setting switch
    {
        LinkSetting.RateUs => settings.RateUsUrl,
        LinkSetting.MoreGames => settings.MoreGamesUrl,
        LinkSetting.OpenLink => settings.OpenLinkUrl,
        _ => string.Empty,
    };

    /// <summary>The name of the setting, as the settings file and the log spell it.</summary>
    public static string SettingName(LinkSetting setting) => setting switch
    {
        LinkSetting.RateUs => nameof(LinkSettings.RateUsUrl),
        LinkSetting.MoreGames => nameof(LinkSettings.MoreGamesUrl),
        _ => nameof(LinkSettings.OpenLinkUrl),
    };

    /// <summary>True when a click on a control with this address would open it: an absolute http or https address.</summary>
    public static bool IsAvailable(string? address) => SystemUrlOpener.IsOpenable(address, out _);

    /// <summary>
    /// Hands <paramref name="address"/> to the device's address opener when it is an http or https address;
    /// otherwise logs, naming <paramref name="control"/> and where its address comes from, and opens nothing. When no
    /// browser opens, the scene's link note says so on screen with the address.
    /// </summary>
    public static bool Open(IDevice device, ILog log, string? address, string control, string source)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            log.Info($"{control}: no address is set ({source}); nothing is opened.");
            return false;
        }

        if (!SystemUrlOpener.IsOpenable(address, out var uri))
        {
            log.Warning($"{control}: the address in {source} is not an http or https address; nothing is opened.");
            return false;
        }

        var opening = device.OpenLink(uri!.AbsoluteUri);
        LinkProblemNote.instance?.Watch(opening);
        return opening.State != LinkOpeningState.Failed;
    }

    /// <summary>Colours a control and its label as available (its own colours) or unavailable (greyed, still clickable).</summary>
    public static void ShowAvailability(Button? button, Text? label, in LinkColors own, bool available)
    {
        if (button is not null)
        {
            button.NormalColor = available ? own.Normal : button.DisabledColor;
            button.HoverColor = available ? own.Hover : button.DisabledColor;
            button.PressedColor = available ? own.Pressed : button.DisabledColor;
        }

        if (label is not null) label.Color = available ? own.Label : own.Label.WithAlpha(own.Label.A * 0.45f);
    }
}
