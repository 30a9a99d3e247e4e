using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ads;

/// <summary>
/// Greys out the link control on its object when its address is not set (or is not an http or https address), so
/// the player sees it will not open anything; a click still reaches its operation, which logs why.
/// </summary>
public sealed class LinkLook : Behaviour
{
    /// <summary>The setting whose address the control opens.</summary>
    public LinkSetting Setting;

    /// <summary>When set, the control opens this opener's address instead of <see cref="Setting"/>'s.</summary>
    public OpenURL? Link;

    /// <summary>The control's label, dimmed with it.</summary>
    public Text? Label;

    /// <summary>True when the control's address can be opened (worked out when the control first shows).</summary>
    public bool Available { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        var button = GetComponent<Button>();
        var address = Link is not null ? Link.Address : Links.AddressOf(Settings, Setting);
        Available = Links.IsAvailable(address);
        Links.ShowAvailability(button, Label, LinkColors.Of(button, Label), Available);
    }
}
