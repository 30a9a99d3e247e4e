/*
 * Checks which widget gets a pointer press when buttons, labels and sliders lie over a full-screen
 * hold area, and how the hold key shares that area with the pointer. RaceView builds the usual
 * scene and wires the area and the button to the recorder, whose "press", "release" and "click"
 * entries show what ran and in what order. The fixture's pointer helpers each run a frame, so a
 * test can check states straight after every step. A press stays with the widget it began on:
 * moving off a button does not hand it to the area, and letting go over a button does not click
 * it.
 */
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Platform.Tests.Ui;

public class PointerRoutingTests
{
    /// <summary>The race view: a full-screen hold area with a pause button in the top-left corner and a label over the middle.</summary>
    private static (UiFixture F, PressArea Area, Button Pause, Text Label) RaceView(bool areaLast = false)
    {
        var f = new UiFixture();
        var root = new GameObject("Canvas");
        PressArea? area = null;
        // Children are drawn in the order they are added, so the flag decides whether the area
        // lies beneath the controls or on top of them.
        if (!areaLast) area = UiFixture.Widget<PressArea>("Hold", root, new(0, 0), new(1, 1), new(0, 0), new(0, 0));
        var pause = UiFixture.Box<Button>("Pause", root, 20, 20, 100, 100);
        // Centred on the default 1280 × 720 screen, the label covers x 440 to 840 and y 320 to
        // 400, so a press at (640, 360) hits it.
        var label = UiFixture.Widget<Text>("Label", root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-200, -40), new(200, 40));
        label.Value = "GO!";
        // An area listed after the controls draws over them, yet a press on a control still never reaches it.
        if (areaLast) area = UiFixture.Widget<PressArea>("Hold", root, new(0, 0), new(1, 1), new(0, 0), new(0, 0));
        area!.OnPress = f.Calls("Pressed");
        area.OnRelease = f.Calls("Released");
        pause.OnClick = f.Calls("Clicked");
        f.Start(root);
        f.Frame();
        return (f, area, pause, label);
    }

    /// <summary>
    /// Runs with the area below and above the button, since the outcome must not depend on drawing
    /// order.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_on_a_button_over_the_hold_area_runs_only_the_button(bool areaLast)
    {
        var (f, area, _, _) = RaceView(areaLast);
        f.Down(60, 60);
        Assert.False(area.IsHeld);
        f.Up(60, 60);
        Assert.Equal(new[] { "click" }, f.Recorder.Calls);
    }

    [Fact]
    public void Holding_the_pointer_anywhere_else_presses_the_hold_area_until_it_is_let_go()
    {
        var (f, area, _, _) = RaceView();
        f.Down(640, 360); // over the label, which lets the pointer through
        Assert.True(area.IsHeldByPointer);
        // Moving off the label while holding stays within the area's press, so no second press is
        // recorded.
        f.MoveTo(900, 500);
        f.Frame();
        Assert.Equal(new[] { "press" }, f.Recorder.Calls);
        f.Up(900, 500);
        Assert.False(area.IsHeld);
        Assert.Equal(new[] { "press", "release" }, f.Recorder.Calls);
    }

    /// <summary>
    /// The key and the pointer are separate holds on one area. The first to arrive presses it; when
    /// the key goes while the pointer is still down, nothing is recorded until the pointer goes
    /// too.
    /// </summary>
    [Fact]
    public void The_hold_key_presses_the_hold_area_and_the_last_input_to_let_go_releases_it()
    {
        var (f, area, _, _) = RaceView();
        f.Input.SetHold(true);
        f.Frame();
        Assert.True(area.IsHeldByKey);
        f.Down(640, 360);
        f.Input.SetHold(false);
        f.Frame();
        Assert.True(area.IsHeld);
        Assert.Equal(new[] { "press" }, f.Recorder.Calls);
        f.Up(640, 360);
        Assert.Equal(new[] { "press", "release" }, f.Recorder.Calls);
    }

    [Fact]
    public void A_press_that_starts_on_a_button_and_is_released_elsewhere_clicks_nothing()
    {
        var (f, area, pause, _) = RaceView();
        f.Down(60, 60);
        Assert.Equal(ButtonState.Pressed, pause.State);
        f.MoveTo(600, 400);
        // Off the button it looks normal although the pointer is still down, which shows that
        // letting go here would not click.
        Assert.Equal(ButtonState.Normal, pause.State);
        f.Up(600, 400);
        Assert.Empty(f.Recorder.Calls);
        Assert.False(area.IsHeld);
    }

    [Fact]
    public void A_press_that_leaves_the_button_and_comes_back_still_clicks()
    {
        var (f, _, pause, _) = RaceView();
        f.Down(60, 60);
        f.MoveTo(600, 400);
        f.MoveTo(70, 70);
        Assert.Equal(ButtonState.Pressed, pause.State);
        f.Up(70, 70);
        Assert.Equal(new[] { "click" }, f.Recorder.Calls);
    }

    /// <summary>
    /// The area took the press, so it also gets the release, even though the pointer is over the
    /// button by then.
    /// </summary>
    [Fact]
    public void A_press_that_starts_elsewhere_and_is_released_on_a_button_clicks_nothing()
    {
        var (f, _, _, _) = RaceView();
        f.Down(600, 400);
        f.Up(60, 60);
        Assert.Equal(new[] { "press", "release" }, f.Recorder.Calls);
    }

    /// <summary>
    /// Being disabled stops the click but not the hit: the button still swallows the press, so a
    /// tap on it never starts a hold.
    /// </summary>
    [Fact]
    public void A_disabled_button_is_not_clicked_and_still_keeps_the_press_from_the_hold_area()
    {
        var (f, _, pause, _) = RaceView();
        pause.Interactable = false;
        f.Tap(60, 60);
        Assert.Empty(f.Recorder.Calls);
        Assert.Equal(ButtonState.Disabled, pause.State);
    }

    [Fact]
    public void The_button_under_the_pointer_shows_its_hover_colour()
    {
        var (f, _, pause, _) = RaceView();
        pause.HoverColor = new(0.1f, 0.2f, 0.3f);
        f.MoveTo(60, 60);
        Assert.Equal(ButtonState.Hover, pause.State);
        Assert.Contains(f.Draws(), d => d.Color == pause.HoverColor);
        f.MoveTo(600, 60);
        Assert.Equal(ButtonState.Normal, pause.State);
    }

    [Fact]
    public void A_click_that_hides_the_button_runs_once_and_the_next_press_reaches_the_hold_area()
    {
        var (f, area, pause, _) = RaceView();
        // Runs after the recorder call already in the list, so the click is noted before the
        // button hides its own object.
        pause.OnClick.Add(pause.GameObject, "GameObject", "SetActive", HazardSprint.Platform.Core.EventArgument.Of(false));
        f.Tap(60, 60);
        Assert.Equal(new[] { "click" }, f.Recorder.Calls);
        Assert.False(pause.IsShown);
        f.Down(60, 60);
        Assert.True(area.IsHeld);
    }

    /// <summary>
    /// The release that comes while the area is hidden is not reported, and showing it again does
    /// not bring the old hold back. The later tap therefore records a fresh press and release.
    /// </summary>
    [Fact]
    public void A_hold_area_hidden_while_held_forgets_the_hold_without_a_release()
    {
        var (f, area, _, _) = RaceView();
        f.Down(640, 360);
        area.GameObject.SetActive(false);
        f.Up(640, 360);
        Assert.Equal(new[] { "press" }, f.Recorder.Calls);
        area.GameObject.SetActive(true);
        f.Tap(640, 360);
        Assert.Equal(new[] { "press", "press", "release" }, f.Recorder.Calls);
    }

    [Fact]
    public void An_interactable_slider_follows_the_pointer_and_a_display_slider_lets_it_through()
    {
        var f = new UiFixture();
        var root = new GameObject("Canvas");
        var area = UiFixture.Widget<PressArea>("Hold", root, new(0, 0), new(1, 1), new(0, 0), new(0, 0));
        // Left without Interactable, so this slider only displays a value and the press on it goes
        // through to the area.
        var progress = UiFixture.Box<Slider>("Progress", root, 100, 100, 400, 20);
        var volume = UiFixture.Box<Slider>("Volume", root, 100, 300, 400, 20);
        volume.Interactable = true;
        volume.OnValueChanged = f.Calls("Clicked");
        f.Start(root);

        f.Down(200, 110);
        Assert.True(area.IsHeld);
        Assert.Equal(0f, progress.Value);
        f.Up(200, 110);

        f.Down(200, 310);
        // The slider runs from x 100 to 500, so x 200 gives 100 / 400 = 0.25.
        Assert.Equal(0.25f, volume.Value, 5);
        // The y of 330 is below the slider, which ends at 320, yet the drag goes on; past the
        // right end the value stops at 1.
        f.MoveTo(400, 330);
        Assert.Equal(0.75f, volume.Value, 5);
        f.MoveTo(900, 330);
        Assert.Equal(1f, volume.Value);
        f.Up(900, 330);
        // One entry for each change, to 0.25, 0.75 and 1; letting go at the same spot adds none.
        Assert.Equal(new[] { "click", "click", "click" }, f.Recorder.Calls);
    }
}
