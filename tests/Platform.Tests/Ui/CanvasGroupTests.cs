using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Platform.Tests.Ui;

public class CanvasGroupTests
{
    [Theory]
    [InlineData(1f, 1f, 0.8f, 0.8f)]
    [InlineData(0.5f, 0.5f, 1f, 0.25f)]
    [InlineData(0.5f, 0.4f, 0.5f, 0.1f)]
    [InlineData(1.05f, 0.5f, 1f, 0.5f)]
    [InlineData(0f, 1f, 1f, 0f)]
    public void Nested_groups_multiply_their_alphas_into_what_is_drawn(float outer, float inner, float colourAlpha, float drawn)
    {
        var f = new UiFixture();
        var screen = new GameObject("ResultScreen");
        var outerGroup = screen.AddComponent<CanvasGroup>();
        outerGroup.Alpha = outer;
        var panel = UiFixture.Box<Image>("Panel", screen, 0, 0, 100, 100);
        var innerGroup = panel.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = inner;
        var star = UiFixture.Box<Image>("Star", panel.GameObject, 10, 10, 20, 20);
        star.Color = new Color(1, 1, 0, colourAlpha);
        f.Start(screen);
        f.Frame();

        Assert.Equal(Math.Clamp(outer, 0f, 1f) * inner, star.EffectiveAlpha, 5);
        var starDraw = f.Draws().Where(d => d.Width == 20).ToArray();
        if (drawn == 0f)
        {
            Assert.Empty(starDraw);
        }
        else
        {
            Assert.Equal(drawn, Assert.Single(starDraw).Color.A, 5);
        }
    }

    [Fact]
    public void A_fade_is_seen_in_the_draw_list_frame_by_frame()
    {
        var f = new UiFixture();
        var screen = new GameObject("ResultScreen");
        var group = screen.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        UiFixture.Box<Image>("Panel", screen, 0, 0, 100, 100);
        f.Start(screen);
        f.Frame();
        Assert.Empty(f.Draws());

        group.Alpha = 0.35f;
        Assert.Equal(0.35f, Assert.Single(f.Draws()).Color.A, 5);
    }

    [Fact]
    public void A_group_that_is_not_interactable_disables_its_buttons_but_still_blocks_the_pointer()
    {
        var f = new UiFixture();
        var root = new GameObject("Canvas");
        var area = UiFixture.Widget<PressArea>("Hold", root, new(0, 0), new(1, 1), new(0, 0), new(0, 0));
        area.OnPress = f.Calls("Pressed");
        var menu = new GameObject("Menu");
        menu.Transform.SetParent(root.Transform, false);
        var group = menu.AddComponent<CanvasGroup>();
        group.Interactable = false;
        var button = UiFixture.Box<Button>("Play", menu, 100, 100, 200, 80);
        button.OnClick = f.Calls("Clicked");
        f.Start(root);

        f.Tap(150, 120);
        Assert.Empty(f.Recorder.Calls);
        Assert.Equal(ButtonState.Disabled, button.State);

        group.Interactable = true;
        f.Tap(150, 120);
        Assert.Equal(new[] { "click" }, f.Recorder.Calls);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_presses_through_to_the_hold_area()
    {
        var f = new UiFixture();
        var root = new GameObject("Canvas");
        var area = UiFixture.Widget<PressArea>("Hold", root, new(0, 0), new(1, 1), new(0, 0), new(0, 0));
        area.OnPress = f.Calls("Pressed");
        var overlay = UiFixture.Box<Image>("Overlay", root, 0, 0, 1280, 720);
        overlay.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Start(root);

        f.Down(640, 360);
        Assert.Equal(new[] { "press" }, f.Recorder.Calls);
    }
}
