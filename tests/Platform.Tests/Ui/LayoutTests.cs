/*
 * Checks how widgets get their screen rectangles, draw order and visibility from anchors, offsets,
 * transforms and activation. Most tests build a small object tree, start it in a UiFixture of a
 * chosen window size, run a frame and compare ScreenRect or the emitted draws with values worked
 * out by hand. Offsets are in pixels of a 1280x720 reference screen, and y grows downward. The
 * later tests change a running scene and check that the next frame picks the change up, that
 * steady frames do not rebuild the widget tree, and that they allocate nothing.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Ui;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Ui;

public class LayoutTests
{
    /// <summary>A panel centred on the screen, 400x200 reference pixels, with a 100x50 badge in its top-right corner.</summary>
    private static (Image Panel, Image Badge, Text Corner, GameObject Root) Scene()
    {
        var root = new GameObject("Canvas");
        // Both anchors sit at the middle, so the offsets alone give the size: 640 - 200 = 440 and
        // 360 - 100 = 260 for the top-left corner at reference size.
        var panel = UiFixture.Widget<Image>("Panel", root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-200, -100), new(200, 100));
        // Anchored to the panel's top-right corner and not to the screen's: the panel ends at x
        // 840, so the badge starts at 740.
        var badge = UiFixture.Widget<Image>("Badge", panel.GameObject, new(1, 0), new(1, 0), new(-100, 0), new(0, 50));
        var corner = UiFixture.Widget<Text>("Corner", root, new(1, 0), new(1, 0), new(-260, 20), new(-20, 70));
        corner.Value = "$0";
        return (panel, badge, corner, root);
    }

    /// <summary>
    /// Each row gives the window size, then the expected panel, badge and corner rectangles. The
    /// scale is the smaller of width / 1280 and height / 720, while anchors use the real window.
    /// For 2560x720 it is min(2, 1) = 1, so the panel starts at 2560 / 2 - 200 = 1080 and the
    /// corner text at 2560 - 260 = 2300.
    /// </summary>
    public static TheoryData<float, float, UiRect, UiRect, UiRect> WindowSizes => new()
    {
        // The reference screen itself.
        { 1280, 720, new UiRect(440, 260, 400, 200), new UiRect(740, 260, 100, 50), new UiRect(1020, 20, 240, 50) },
        // Full HD: everything grows by 1.5.
        { 1920, 1080, new UiRect(660, 390, 600, 300), new UiRect(1110, 390, 150, 75), new UiRect(1530, 30, 360, 75) },
        // A taller window: the smaller ratio (width) scales, the anchors follow the window.
        { 1280, 1024, new UiRect(440, 412, 400, 200), new UiRect(740, 412, 100, 50), new UiRect(1020, 20, 240, 50) },
        // A wide window: the height ratio is the smaller one.
        { 2560, 720, new UiRect(1080, 260, 400, 200), new UiRect(1380, 260, 100, 50), new UiRect(2300, 20, 240, 50) },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Widgets_are_laid_out_by_anchors_and_scaled_offsets(float width, float height, UiRect panel, UiRect badge, UiRect corner)
    {
        var f = new UiFixture(width, height);
        var s = Scene();
        f.Start(s.Root);
        f.Frame();

        Assert.Equal(panel, s.Panel.ScreenRect);
        Assert.Equal(badge, s.Badge.ScreenRect);
        Assert.Equal(corner, s.Corner.ScreenRect);
    }

    [Fact]
    public void Resizing_the_window_lays_the_widgets_out_again()
    {
        var f = new UiFixture();
        var s = Scene();
        f.Start(s.Root);
        f.Frame();
        // The scene is not started again: the new size alone must make the next frame lay out
        // everything, with 1080 / 720 = 1.5 as the new scale.
        f.Ui.SetScreenSize(1920, 1080);
        f.Frame();
        Assert.Equal(new UiRect(660, 390, 600, 300), s.Panel.ScreenRect);
        Assert.Equal(1.5f, s.Panel.PixelScale);
    }

    /// <summary>
    /// The anchors span the bottom edge, so the offsets act as margins. At scale 1.5 the bar runs
    /// from x 15 to 1920 - 15 = 1905, which is 1890 wide, and from y 1080 - 90 = 990 to 1065, which
    /// is 75 high.
    /// </summary>
    [Fact]
    public void Stretched_anchors_follow_the_parent_rectangle_inside_their_margins()
    {
        var f = new UiFixture(1920, 1080);
        var root = new GameObject("Canvas");
        var bar = UiFixture.Widget<Image>("Bar", root, new(0, 1), new(1, 1), new(10, -60), new(-10, -10));
        f.Start(root);
        f.Frame();
        Assert.Equal(new UiRect(15, 990, 1890, 75), bar.ScreenRect);
    }

    [Fact]
    public void An_objects_scale_grows_its_widget_about_the_pivot_and_scales_what_is_below()
    {
        var f = new UiFixture();
        var root = new GameObject("Canvas");
        var three = UiFixture.Widget<Text>("Three", root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-100, -90), new(100, 90));
        three.FontSize = 140;
        three.Value = "3";
        // Unscaled, the widget would be 200x180 at (540, 270). Halving it about its centre (640,
        // 360) gives 100x90 at (590, 315). The label hangs on the scaled top-left corner and is
        // halved too, and the font size goes from 140 to 70.
        three.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var label = UiFixture.Widget<Text>("Label", three.GameObject, new(0, 0), new(0, 0), new(0, 0), new(40, 20));
        f.Start(root);
        f.Frame();

        Assert.Equal(new UiRect(590, 315, 100, 90), three.ScreenRect);
        Assert.Equal(new UiRect(590, 315, 20, 10), label.ScreenRect);
        var text = Assert.Single(f.Draws(), d => d.Kind == UiDrawKind.Text && d.Text == three.Value);
        Assert.Equal(70f, text.FontSize);
    }

    [Fact]
    public void An_objects_local_position_moves_its_widget_in_reference_pixels()
    {
        var f = new UiFixture(1920, 1080);
        var root = new GameObject("Canvas");
        // The holder carries no widget, so this also shows that a plain object between the root
        // and a widget passes its offset on. At scale 1.5 the position (100, -20) becomes (150,
        // -30), and the negative y moves the box up, past the top edge.
        var holder = new GameObject("Holder");
        holder.Transform.SetParent(root.Transform, false);
        holder.Transform.LocalPosition = new Vector3(100, -20, 0);
        var box = UiFixture.Box<Image>("Box", holder, 0, 0, 50, 50);
        f.Start(root);
        f.Frame();
        Assert.Equal(new UiRect(150, -30, 75, 75), box.ScreenRect);
    }

    [Fact]
    public void An_inactive_object_hides_its_widgets_and_their_children()
    {
        var f = new UiFixture();
        var s = Scene();
        var other = UiFixture.Box<Image>("Other", s.Root, 0, 0, 10, 10);
        other.Color = new Color(0, 0, 1);
        s.Badge.Color = new Color(1, 0, 0);
        f.Start(s.Root);
        f.Frame();
        // The four draws are the panel, the badge, the corner text and the extra box; the root has
        // no widget of its own.
        Assert.Equal(4, f.Draws().Count);

        s.Panel.GameObject.SetActive(false);
        f.Frame();
        var draws = f.Draws();
        // Hiding the panel takes the badge with it although the badge object itself was not
        // switched off. The two draws that remain keep the order in which their objects were added
        // to the root.
        Assert.Equal(2, draws.Count);
        Assert.Equal("$0", draws[0].Text);
        Assert.Equal(other.Color, draws[1].Color);
        Assert.False(s.Panel.IsShown);
        Assert.False(s.Badge.IsShown);

        s.Panel.GameObject.SetActive(true);
        f.Frame();
        Assert.Equal(4, f.Draws().Count);
    }

    /// <summary>
    /// The five sizes differ so that a draw's width identifies its widget. Without a sort order the
    /// tree is walked parent first: A, its child, then B, although the child was created after the
    /// dialog. The dialog moves to the end and takes its child along, which has no sort order of
    /// its own.
    /// </summary>
    [Fact]
    public void Children_draw_over_their_parents_and_a_higher_sort_order_draws_over_everything_else()
    {
        var f = new UiFixture();
        var root = new GameObject("Canvas");
        var a = UiFixture.Box<Image>("A", root, 0, 0, 10, 10);
        var dialog = UiFixture.Box<Image>("Dialog", root, 0, 0, 20, 20);
        var aChild = UiFixture.Box<Image>("AChild", a.GameObject, 0, 0, 5, 5);
        var b = UiFixture.Box<Image>("B", root, 0, 0, 30, 30);
        dialog.SortOrder = 5;
        var dialogChild = UiFixture.Box<Image>("DialogChild", dialog.GameObject, 0, 0, 15, 15);
        f.Start(root);
        f.Frame();

        var widths = f.Draws().Select(d => d.Width).ToArray();
        Assert.Equal(new float[] { 10, 5, 30, 20, 15 }, widths);
        // All five boxes contain the point (1, 1), so the hit must go to the one drawn last.
        Assert.Same(dialogChild, f.Ui.HitTest(new Vector2(1, 1)));
        Assert.NotNull(aChild);
        Assert.NotNull(b);
    }

    [Fact]
    public void Steady_frames_reuse_the_widget_tree_and_a_change_of_activation_rebuilds_it()
    {
        var f = new UiFixture();
        var s = Scene();
        f.Start(s.Root);
        f.Frame();
        // Taken after the first frame, so that the initial build is not counted against the steady
        // frames.
        int built = f.Ui.BuildCount;
        for (int i = 0; i < 10; i++)
        {
            f.Frame();
            f.Draws();
        }
        Assert.Equal(built, f.Ui.BuildCount);

        s.Badge.GameObject.SetActive(false);
        f.Frame();
        Assert.Equal(built + 1, f.Ui.BuildCount);
        // The panel and the corner text remain: a deactivated widget is not counted.
        Assert.Equal(2, f.Ui.WidgetCount);
    }

    [Fact]
    public void Moving_a_widget_to_another_parent_lays_it_out_against_the_new_parent()
    {
        var f = new UiFixture();
        var s = Scene();
        f.Start(s.Root);
        f.Frame();
        // Passing false keeps the local values, so the same offsets now apply to the panel's
        // top-right corner (840, 260): 840 - 260 = 580 and 260 + 20 = 280.
        s.Corner.Transform.SetParent(s.Panel.Transform, false);
        f.Frame();
        Assert.Equal(new UiRect(580, 280, 240, 50), s.Corner.ScreenRect);
    }

    [Fact]
    public void Steady_frames_allocate_nothing_in_the_interface()
    {
        var f = new UiFixture();
        var s = Scene();
        var field = UiFixture.Box<InputField>("Field", s.Root, 0, 600, 300, 50);
        field.Value = "abc";
        var button = UiFixture.Box<Button>("Button", s.Root, 400, 600, 100, 50);
        f.Start(s.Root);
        // The list is created once with room for 64 draws, and clearing it keeps that capacity, so
        // refilling it needs no new memory while the scene stays within that size.
        var draws = new List<UiDraw>(64);
        // The pointer rests on the button and the field has focus, so the measured frames include
        // hover and focused-field work and not just idle widgets. The last assertion confirms that
        // the hover really took place.
        f.Input.MovePointer(new Vector2(450, 620));
        f.Ui.Focus(field);
        // Runs the steps of a frame directly, in the order input, update, draw. Anything added
        // inside this loop that allocates would count against the interface.
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                f.Input.Poll();
                f.Ui.Update(f.Runtime.Time);
                draws.Clear();
                f.Ui.EmitDraws(draws);
            }
        }

        var (allocated, _) = Allocations.Fewest(() => Frames(50), () => Frames(100));
        Assert.Equal(0, allocated);
        Assert.True(button.IsHovered);
    }
}
