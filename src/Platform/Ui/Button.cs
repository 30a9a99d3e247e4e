using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Ui;

/// <summary>
/// A control the player taps: a panel (or picture) coloured by its state. <see cref="OnClick"/> runs when the
/// pointer is released over the button it went down on; a drag that a scroll view takes over cancels the click.
/// </summary>
public class Button : Widget
{
    /// <summary>Whether the button can be pressed.</summary>
    public bool Interactable = true;

    /// <summary>The actions run by a click.</summary>
    public CustomEvents OnClick = new();

    /// <summary>Whether a click plays the widgets' click sound.</summary>
    public bool PlaysClickSound = true;

    /// <summary>Colour at rest.</summary>
    public Color NormalColor = Color.White;

    /// <summary>Colour while the pointer is over it.</summary>
    public Color HoverColor = new(0.92f, 0.92f, 0.92f);

    /// <summary>Colour while held down.</summary>
    public Color PressedColor = new(0.75f, 0.75f, 0.75f);

    /// <summary>Colour while not interactable.</summary>
    public Color DisabledColor = new(0.75f, 0.75f, 0.75f, 0.5f);

    /// <summary>Name of a picture under content/ tinted by the state colour ("" draws a plain panel).</summary>
    [ContentFile]
    public string Picture = "";

    /// <summary>Corner roundness 0..1 of a plain panel.</summary>
    public float Roundness = 0.3f;

    /// <summary>Colour of the outline.</summary>
    public Color OutlineColor = Color.Black;

    /// <summary>Thickness of the outline in reference pixels (0: none).</summary>
    public float OutlineThickness;

    /// <summary>How the button looks right now.</summary>
    public ButtonState State =>
        !Interactable || !GroupsInteractable ? ButtonState.Disabled
        : IsPressed && IsHovered ? ButtonState.Pressed
        : IsHovered ? ButtonState.Hover
        : ButtonState.Normal;

    /// <summary>The colour of the current state.</summary>
    public Color CurrentColor => State switch
    {
        ButtonState.Hover => HoverColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Clicks the button as the player would: runs <see cref="OnClick"/> when it is shown and interactable.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && Interactable && GroupsInteractable) PointerClick();
    }

    internal override bool AcceptsPress => Interactable && GroupsInteractable;

    internal override void PointerClick()
    {
        if (PlaysClickSound) Runtime?.GetFrameSystem<UiSystem>()?.PlayClickSound();
        OnClick.Invoke();
    }

    /// <inheritdoc />
    protected internal override void Paint(UiPainter painter)
    {
        var r = ScreenRect;
        var color = CurrentColor;
        if (Picture.Length == 0) painter.Rect(r, color, Roundness);
        else painter.Image(r, Picture, color, 1f);
        painter.Outline(r, OutlineColor, OutlineThickness * PixelScale);
    }
}
