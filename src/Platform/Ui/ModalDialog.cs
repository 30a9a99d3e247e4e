using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Ui;

/// <summary>
/// Marks its object as a dialog that stands over everything drawn before it: while it is open (active and
/// enabled) the keyboard and gamepad focus stays among the controls below it, the hold key holds nothing
/// behind it, and the back key runs <see cref="OnBack"/> instead of the screen's own back actions. Of two open
/// dialogs the one drawn later is on top.
/// </summary>
public class ModalDialog : Behaviour
{
    /// <summary>The actions of the back key while this dialog is on top (empty: the back key does nothing).</summary>
    public CustomEvents OnBack = new();

    /// <summary>
    /// The controls the focus starts on, the first one that can take it; until one can, no control has the focus.
    /// Empty: the focus starts on the first control in reading order.
    /// </summary>
    public Widget[] FirstFocus = Array.Empty<Widget>();

    /// <inheritdoc />
    protected internal override void OnEnable() => Runtime?.GetFrameSystem<UiSystem>()?.Invalidate();

    /// <inheritdoc />
    protected internal override void OnDisable() => Runtime?.GetFrameSystem<UiSystem>()?.Invalidate();
}
