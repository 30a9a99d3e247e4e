using System.Numerics;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// Finds a place for each passing note (a saved screenshot, a save problem, being offline, a link that did not
/// open) where it covers no control, balance, HUD value or other words on screen, nor the banner's strip, at the
/// window's shape as it is now. Each shown note is sized to its words and put at the first free spot, looking from
/// the top of the window down, right column first, then left, then centre; notes shown together stack without
/// overlapping. A note the window has no free spot for keeps the top right corner.
/// </summary>
public sealed class NoteArea : Behaviour
{
    /// <summary>The note panels it places (each an image with its words in a text below it).</summary>
    public GameObject[] Notes = [];

    /// <summary>Gap to the window's edges and between a note and what it keeps clear of, in 1280x720 units.</summary>
    public float Margin = 12f;

    private readonly List<Widget> _widgets = new(256);
    private readonly List<UiRect> _taken = new(256);

    /// <summary>True when <paramref name="widget"/> shows something a note must not cover: a control, or words (a balance, a HUD value, a label).</summary>
    public static bool MustStayClear(Widget widget) =>
        widget is Button or Slider or InputField || (widget is Text text && !string.IsNullOrWhiteSpace(text.Value));

    /// <summary>
    /// The index in <paramref name="widgets"/> (the scene's widgets in drawing order) from which widgets are drawn
    /// over the open dialog's dim: those before it, outside the dialog, lie under the dim and are out of play. 0
    /// with no dialog open.
    /// </summary>
    public static int FirstAboveDialog(IReadOnlyList<Widget> widgets, ModalDialog? dialog)
    {
        if (dialog is null) return 0;
        for (int i = 0; i < widgets.Count; i++)
        {
            if (widgets[i].Transform.IsChildOf(dialog.Transform)) return i;
        }

        return 0;
    }

    /// <inheritdoc/>
    protected override void LateUpdate() => Place();

    /// <summary>Places every shown note for the window as it is laid out now.</summary>
    public void Place()
    {
        bool any = false;
        foreach (var note in Notes) any |= note is not null && note.ActiveInHierarchy;
        if (!any || Runtime?.GetFrameSystem<UiSystem>() is not { } ui) return;
        ui.Refresh();
        float scale = ui.Scale, width = ui.ScreenWidth, height = ui.ScreenHeight, margin = Margin * scale;
        GatherObstacles(ui, width, height, margin);
        foreach (var note in Notes)
        {
            if (note is null || !note.ActiveInHierarchy || note.GetComponent<Image>() is not { } panel) continue;
            var size = SizeOf(note, panel, ui, scale);
            var spot = FreeSpot(size, width, height, margin) ?? new Vector2(width - margin - size.X, margin);
            panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
            panel.OffsetMin = spot / scale;
            panel.OffsetMax = (spot + size) / scale;
            _taken.Add(Grow(new UiRect(spot.X, spot.Y, size.X, size.Y), margin * 0.5f));
        }

        ui.Refresh();
    }

    private void GatherObstacles(UiSystem ui, float width, float height, float margin)
    {
        _taken.Clear();
        _widgets.Clear();
        // The screens all hang under this object's root: the courses' thousands of objects hold no widget to walk.
        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        root.GameObject.GetComponentsInChildren(_widgets);
        var screen = new UiRect(0f, 0f, width, height);
        var dialog = ui.Navigation.TopDialog;
        int above = FirstAboveDialog(_widgets, dialog);
        for (int i = 0; i < _widgets.Count; i++)
        {
            var w = _widgets[i];
            if (i < above && w.SortOrder == 0 && !w.Transform.IsChildOf(dialog!.Transform)) continue;
            if (!w.IsShown || w.EffectiveAlpha <= 0.02f || !MustStayClear(w) || IsInNote(w)) continue;
            var r = w.ScreenRect;
            if (r.Width < 1f || r.Height < 1f || !r.Overlaps(screen)) continue;
            _taken.Add(Grow(r, margin * 0.5f));
        }

        // The banner's strip along the bottom, whether or not it shows yet.
        _taken.Add(Grow(VideoAdLayout.Banner(BannerPosition.BottomCenter, width, height), margin * 0.5f));
    }

    private bool IsInNote(Widget w)
    {
        foreach (var note in Notes)
        {
            if (note is not null && w.Transform.IsChildOf(note.Transform)) return true;
        }

        return false;
    }

    private static Vector2 SizeOf(GameObject note, Image panel, UiSystem ui, float scale)
    {
        float h = (panel.OffsetMax.Y - panel.OffsetMin.Y) * scale;
        float w = (panel.OffsetMax.X - panel.OffsetMin.X) * scale;
        var text = note.GetComponentInChildren<Text>();
        if (text is not null && text.Value.Length > 0)
        {
            // As wide as its words and the text's own insets; never wider than the window.
            float words = ui.TextMeasurer.Measure(text.Value, text.FontSize * scale).X;
            float insets = text.AnchorMax.X > text.AnchorMin.X ? (text.OffsetMin.X - text.OffsetMax.X) * scale : 24f * scale;
            w = words + insets + 8f * scale;
        }

        return new Vector2(MathF.Min(w, ui.ScreenWidth - 2f * 12f * scale), h);
    }

    private Vector2? FreeSpot(Vector2 size, float width, float height, float margin)
    {
        float step = MathF.Max(2f, 6f * (margin / 12f));
        Span<float> columns = [width - margin - size.X, margin, (width - size.X) * 0.5f];
        for (float y = margin; y + size.Y <= height - margin; y += step)
        {
            foreach (float x in columns)
            {
                var rect = new UiRect(x, y, size.X, size.Y);
                if (IsFree(rect)) return new Vector2(x, y);
            }
        }

        return null;
    }

    private bool IsFree(UiRect rect)
    {
        foreach (var r in _taken)
        {
            if (r.Overlaps(rect)) return false;
        }

        return true;
    }

    private static UiRect Grow(UiRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);
}
