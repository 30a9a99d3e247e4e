using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// Lays a row's buttons that show side by side, in list order, centred on the row's middle with the same gap
/// between each two (the result card's row: Home, "Race your ghost", then Next or Retry and Skip). Each button is as
/// wide as the scene data makes it; when the ones that show would be wider together than <see cref="Width"/>, each
/// is narrowed by the same share, so a row of four fits the card as a row of two does.
/// </summary>
/// <remarks>
/// The buttons are anchored at the row's horizontal middle in the scene data; only their horizontal offsets are
/// written, so their heights and their place in the card stay as the scene data and the card's fit have them.
/// </remarks>
public sealed class ButtonRow : Behaviour
{
    /// <summary>The row's buttons, left to right.</summary>
    public GameObject[] Buttons = Array.Empty<GameObject>();

    /// <summary>The widest the row may be, in reference pixels.</summary>
    public float Width = 640f;

    /// <summary>Room between two buttons, in reference pixels.</summary>
    public float Gap = 16f;

    private Widget?[] _widgets = Array.Empty<Widget?>();
    private float[] _widths = Array.Empty<float>();

    /// <summary>When created: each button's width as the scene data gives it.</summary>
    protected override void Awake()
    {
        _widgets = new Widget?[Buttons.Length];
        _widths = new float[Buttons.Length];
        for (int i = 0; i < Buttons.Length; i++)
        {
            _widgets[i] = Buttons[i]?.GetComponent<Widget>();
            if (_widgets[i] is { } w) _widths[i] = w.OffsetMax.X - w.OffsetMin.X;
        }
    }

    /// <summary>When the row shows: laid out before its first picture.</summary>
    protected override void OnEnable() => Arrange();

    /// <summary>Every frame, before the widgets are laid out: a button that came or went moves the others.</summary>
    protected override void Update() => Arrange();

    /// <summary>Places the buttons that show.</summary>
    public void Arrange()
    {
        float total = 0f;
        int shown = 0;
        for (int i = 0; i < _widgets.Length; i++)
        {
            if (!Shows(i)) continue;
            total += _widths[i];
            shown++;
        }

        if (shown == 0) return;
        float gaps = Gap * (shown - 1);
        float share = total + gaps > Width && total > 0f ? MathF.Max(0f, Width - gaps) / total : 1f;
        float x = -(total * share + gaps) * 0.5f;
        for (int i = 0; i < _widgets.Length; i++)
        {
            if (!Shows(i)) continue;
            var w = _widgets[i]!;
            float width = _widths[i] * share;
            w.OffsetMin = new Vector2(x, w.OffsetMin.Y);
            w.OffsetMax = new Vector2(x + width, w.OffsetMax.Y);
            x += width + Gap;
        }
    }

    // A button whose own object and the groups up to the row are active; the row itself may still be hidden.
    private bool Shows(int i)
    {
        if (_widgets[i] is not { } w) return false;
        for (var t = w.Transform; t is not null && t != Transform; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf) return false;
        }

        return true;
    }
}
