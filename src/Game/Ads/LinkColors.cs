using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ads;

/// <summary>A link control's own colours, kept so it can be shown available again after looking unavailable.</summary>
public readonly record struct LinkColors(Color Normal, Color Hover, Color Pressed, Color Label)
{
    /// <summary>The colours a control and its label have now.</summary>
    public static LinkColors Of(Button? button, Text? label) => new(
        button?.NormalColor ?? Color.White,
        button?.HoverColor ?? Color.White,
        button?.PressedColor ?? Color.White,
        label?.Color ?? Color.White);
}
