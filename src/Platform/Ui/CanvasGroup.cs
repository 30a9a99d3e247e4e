using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Ui;

/// <summary>
/// Fades and locks the widgets on its object and below it together. Nested groups multiply their alphas;
/// a disabled group has no effect.
/// </summary>
public class CanvasGroup : Behaviour
{
    /// <summary>
    /// Opacity of the group. Held as written (fades may raise it a little past 1); drawing uses it within 0..1.
    /// </summary>
    public float Alpha = 1f;

    /// <summary>Whether the controls in the group can be pressed.</summary>
    public bool Interactable = true;

    /// <summary>Whether the widgets in the group catch the pointer at all (off: presses go to what is behind them).</summary>
    public bool BlocksRaycasts = true;

    /// <summary>The alpha as drawn: <see cref="Alpha"/> kept within 0..1 (NaN counts as 0).</summary>
    public float DrawnAlpha => float.IsNaN(Alpha) ? 0f : Math.Clamp(Alpha, 0f, 1f);

    /// <inheritdoc />
    protected internal override void OnEnable() => Runtime?.GetFrameSystem<UiSystem>()?.Invalidate();

    /// <inheritdoc />
    protected internal override void OnDisable() => Runtime?.GetFrameSystem<UiSystem>()?.Invalidate();
}
