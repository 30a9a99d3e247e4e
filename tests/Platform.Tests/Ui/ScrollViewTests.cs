/*
 * Checks a horizontally scrolling list: its layout, every way of moving it, and what happens to
 * entries outside the viewport. CarList builds the view, a content row sized by a HorizontalLayout
 * and five entries with buttons, then runs a frame so that the rectangles are ready.
 * HorizontalNormalizedPosition runs from 0 at the left end to 1 at the right. Drag, wheel, page
 * keys and ScrollBy each move it by a distance divided by ScrollableWidth and stop at the ends, so
 * most expected values are written as such a fraction.
 */
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Platform.Tests.Ui;

public class ScrollViewTests
{
    /// <summary>
    /// A car list: a 600x200 viewport at (100, 100) whose content row holds five 200-wide entries 50 apart
    /// (padding 25 each side: 1250 wide, so it scrolls 650 pixels), each entry with a select button.
    /// </summary>
    private static (UiFixture F, ScrollView View, Image Content, Button[] Buttons) CarList(float width = 1280, float height = 720)
    {
        var f = new UiFixture(width, height);
        var root = new GameObject("Canvas");
        var view = UiFixture.Box<ScrollView>("ScrollView", root, 100, 100, 600, 200);
        // The 10 pixel width is only a start value: the row layout replaces it with 25 + 5 x 200 +
        // 4 x 50 + 25 = 1250. The height follows the viewport through the anchors.
        var content = UiFixture.Widget<Image>("Content", view.GameObject, new(0, 0), new(0, 1), new(0, 0), new(10, 0));
        content.Color = Color.Clear;
        var row = content.GameObject.AddComponent<HorizontalLayout>();
        row.Spacing = 50;
        row.PaddingLeft = row.PaddingRight = 25;
        view.Content = content;
        var buttons = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            // The row sets the horizontal place of each entry, 250 apart, so all five can share
            // the same offsets. The vertical margins of 10 put the entries at y 110.
            var entry = UiFixture.Widget<Image>("Entry" + i, content.GameObject, new(0, 0), new(0, 1), new(0, 10), new(200, -10));
            buttons[i] = UiFixture.Box<Button>("Select", entry.GameObject, 20, 120, 160, 50);
            buttons[i].OnClick = f.Calls("Note", "car " + i);
        }
        f.Start(root);
        f.Frame();
        return (f, view, content, buttons);
    }

    /// <summary>
    /// The first entry starts at 100 + 25 = 125 and y 110, so its button at (20, 120) inside it
    /// lands on (145, 230). The next one is 200 + 50 further right.
    /// </summary>
    [Fact]
    public void The_content_row_is_as_wide_as_its_entries_and_starts_at_the_left_end()
    {
        var (f, view, content, buttons) = CarList();
        Assert.Equal(new UiRect(100, 100, 1250, 200), content.ScreenRect);
        Assert.Equal(650f, view.ScrollableWidth);
        Assert.Equal(new UiRect(145, 230, 160, 50), buttons[0].ScreenRect);
        Assert.Equal(new UiRect(395, 230, 160, 50), buttons[1].ScreenRect);
    }

    /// <summary>
    /// The left edge is 100 - position x 650, for example 100 - 325 = -225 at one half. Positions
    /// below 0 or above 1 give the same place as the nearest end.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(0.5f, -225f)]
    [InlineData(1f, -550f)]
    [InlineData(-1f, 100f)]
    [InlineData(3f, -550f)]
    public void The_position_slides_the_content_between_its_ends(float position, float contentLeft)
    {
        var (f, view, content, _) = CarList();
        view.HorizontalNormalizedPosition = position;
        f.Frame();
        Assert.Equal(contentLeft, content.ScreenRect.X, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_stops_at_the_ends()
    {
        var (f, view, content, _) = CarList();
        // The press is at y 150, above the buttons that start at 230, so this drag begins on the
        // entries and not on a control.
        f.Down(600, 150);
        f.MoveTo(405, 150);
        Assert.Equal(195f / 650f, view.HorizontalNormalizedPosition, 5);
        // Lays the widgets out again without a frame, so that the content rectangle reflects the
        // drag just made.
        f.Ui.Refresh();
        Assert.Equal(100f - 195f, content.ScreenRect.X, 3);
        f.MoveTo(-900, 150);
        Assert.Equal(1f, view.HorizontalNormalizedPosition);
        f.Up(-900, 150);
        f.Down(200, 150);
        f.MoveTo(1200, 150);
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
        f.Up(1200, 150);
    }

    /// <summary>
    /// ScrollableWidth is in screen pixels: at scale 1.5 it is 1875 - 900 = 975. Dividing the 195
    /// pixel drag by the unscaled 650 would make the content run ahead of the pointer.
    /// </summary>
    [Fact]
    public void Dragging_keeps_pace_with_the_pointer_in_a_larger_window()
    {
        var (f, view, _, _) = CarList(1920, 1080);
        Assert.Equal(975f, view.ScrollableWidth, 3);
        f.Down(900, 250);
        f.MoveTo(705, 250);
        Assert.Equal(195f / 975f, view.HorizontalNormalizedPosition, 5);
    }

    /// <summary>
    /// One notch is worth 80 pixels, and a negative one moves towards the right end. Twenty notches
    /// would be 1600 pixels, more than the 650 available, so the position stops at 1; a positive
    /// notch at the left end has nowhere to go.
    /// </summary>
    [Theory]
    [InlineData(-1f, 80f / 650f)]
    [InlineData(-2f, 160f / 650f)]
    [InlineData(-20f, 1f)]
    [InlineData(1f, 0f)]
    public void The_wheel_over_the_list_scrolls_it(float notches, float position)
    {
        var (f, view, _, _) = CarList();
        f.MoveTo(400, 200);
        f.Input.Wheel(notches);
        f.Frame();
        Assert.Equal(position, view.HorizontalNormalizedPosition, 5);
    }

    [Fact]
    public void The_wheel_away_from_the_list_does_nothing()
    {
        var (f, view, _, _) = CarList();
        f.MoveTo(1000, 600);
        f.Input.Wheel(-3f);
        f.Frame();
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
    }

    [Fact]
    public void A_tap_on_an_entry_clicks_it_and_a_drag_that_starts_on_it_scrolls_instead()
    {
        var (f, view, _, buttons) = CarList();
        f.Tap(400, 250);
        Assert.Equal(new[] { "car 1" }, f.Recorder.Calls);

        f.Down(400, 250);
        Assert.Same(buttons[1], f.Ui.Pressed);
        // Dragging 100 pixels hands the press over from the button to the list. Going back to the
        // starting point then returns the list to 0 but does not restore the click, unlike a press
        // that leaves a plain button and comes back.
        f.MoveTo(300, 250);
        Assert.Null(f.Ui.Pressed);
        f.Up(400, 250);
        Assert.Equal(new[] { "car 1" }, f.Recorder.Calls);
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
    }

    [Fact]
    public void Entries_outside_the_viewport_are_clipped_and_cannot_be_tapped()
    {
        var (f, _, _, buttons) = CarList();
        // Entry 3's button lies at x 895..1055, right of the viewport's edge at 700.
        Assert.Equal(895f, buttons[3].ScreenRect.X);
        f.Tap(900, 250);
        Assert.Empty(f.Recorder.Calls);

        var draws = f.Draws();
        // The width of 160 singles out the select buttons, since the entries are 200 wide.
        Assert.All(draws.Where(d => d.Width == 160), d =>
        {
            Assert.True(d.Clipped);
            Assert.Equal((100f, 100f, 600f, 200f), (d.ClipX, d.ClipY, d.ClipWidth, d.ClipHeight));
        });
        // The buttons of entries 3 and 4 lie wholly right of the viewport: they are left out of the list.
        Assert.Equal(3, draws.Count(d => d.Width == 160));
    }

    [Fact]
    public void An_entry_added_later_widens_the_row()
    {
        var (f, view, content, _) = CarList();
        // Built without a parent and placed under the content only once the scene is running. One
        // more entry and one more gap add 250: 1250 becomes 1500, and 1500 - 600 = 900 can be
        // scrolled.
        var extra = UiFixture.Widget<Image>("Entry5", null, new(0, 0), new(0, 1), new(0, 10), new(200, -10));
        f.Runtime.Scene.Instantiate(extra.GameObject, content.Transform);
        f.Frame();
        Assert.Equal(1500f, content.ScreenRect.Width);
        Assert.Equal(900f, view.ScrollableWidth);
    }
    /// <summary>
    /// In the second row the first press goes to 600, the second is stopped at 650, and going back
    /// a full page leaves 50. The stop at the end is why it does not return to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.PageRight }, 600f / 650f)]
    [InlineData(new[] { Key.PageRight, Key.PageRight, Key.PageLeft }, 50f / 650f)]
    [InlineData(new[] { Key.PageLeft }, 0f)]
    public void The_page_keys_scroll_the_list_by_its_viewport_width(Key[] keys, float position)
    {
        var (f, view, _, _) = CarList();
        foreach (var key in keys)
        {
            f.Input.Tap(key);
            f.Frame();
            // The key is up again before the next press.
            f.Frame();
        }
        // A page is the viewport's width (600).
        Assert.Equal(position, view.HorizontalNormalizedPosition, 5);
    }

    [Fact]
    public void A_panel_over_the_list_takes_the_keys_away_from_it()
    {
        var (f, view, _, _) = CarList();
        // Covers the whole window, the list included. Without it the same key would move the list
        // to 600 / 650, so a position of 0 shows that the key was withheld.
        var cover = UiFixture.Box<Image>("Dialog", null, 0, 0, 1280, 720);
        f.Runtime.Scene.Instantiate(cover.GameObject);
        f.Frame();
        f.Input.Tap(Key.PageRight);
        f.Frame();
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
    }

    /// <summary>
    /// ScrollBy takes reference pixels, while a drag is measured in screen pixels. Here 325 becomes
    /// 487.5 on screen, half of 975, just as 325 is half of 650 at reference size.
    /// </summary>
    [Fact]
    public void A_control_scrolls_the_list_by_a_fixed_amount_in_any_window_size()
    {
        var (f, view, _, _) = CarList(1920, 1080);
        view.ScrollBy(325f);
        Assert.Equal(0.5f, view.HorizontalNormalizedPosition, 5);
        view.ScrollBy(-1000f);
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
    }
}
