using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Platform.Tests.Ui;

public class DrawListTests
{
    private static (UiFixture F, GameObject Root) Screen(float width = 1280, float height = 720)
    {
        var f = new UiFixture(width, height);
        return (f, new GameObject("Canvas"));
    }

    [Theory]
    [InlineData("", 0.25f, UiDrawKind.Rect)]
    [InlineData("ui/searchbar.png", 0.25f, UiDrawKind.Image)]
    [InlineData("ui/searchbar.png", 1f, UiDrawKind.Image)]
    public void An_image_draws_the_filled_share_of_its_rectangle(string picture, float fill, UiDrawKind kind)
    {
        var (f, root) = Screen(1920, 1080);
        var bar = UiFixture.Box<Image>("SearchBar", root, 100, 100, 600, 28);
        bar.Picture = picture;
        bar.FillAmount = fill;
        f.Start(root);

        var d = Assert.Single(f.Draws());
        Assert.Equal(kind, d.Kind);
        Assert.Equal((150f, 150f, 900f * fill, 42f), (d.X, d.Y, d.Width, d.Height));
        if (kind == UiDrawKind.Image) Assert.Equal((picture, fill), (d.Picture, d.FillAmount));
    }

    [Fact]
    public void An_empty_image_draws_only_its_outline()
    {
        var (f, root) = Screen(1920, 1080);
        var bar = UiFixture.Box<Image>("SearchBar", root, 100, 100, 600, 28);
        bar.FillAmount = 0f;
        bar.OutlineThickness = 2f;
        f.Start(root);

        var d = Assert.Single(f.Draws());
        Assert.Equal(UiDrawKind.Outline, d.Kind);
        Assert.Equal((900f, 3f), (d.Width, d.Roundness));
    }

    [Fact]
    public void A_text_draws_its_value_at_its_scaled_size_and_alignment()
    {
        var (f, root) = Screen(1920, 1080);
        var coins = UiFixture.Box<Text>("Coins", root, 0, 0, 240, 50);
        coins.Value = "$1000";
        coins.FontSize = 36;
        coins.Align = TextAlign.Right;
        coins.Color = new Color(1, 0.8f, 0);
        f.Start(root);

        var d = Assert.Single(f.Draws());
        Assert.Equal((UiDrawKind.Text, "$1000", 54f, TextAlign.Right, coins.Color), (d.Kind, d.Text, d.FontSize, d.Align, d.Color));
    }

    [Fact]
    public void A_slider_draws_its_track_its_fill_up_to_the_value_and_its_handle()
    {
        var (f, root) = Screen();
        var progress = UiFixture.Box<Slider>("Progress", root, 100, 100, 400, 12);
        progress.Value = 0.25f;
        f.Start(root);

        var draws = f.Draws();
        Assert.Equal(new[] { UiDrawKind.Rect, UiDrawKind.Rect, UiDrawKind.Circle }, draws.Select(d => d.Kind));
        Assert.Equal(400f, draws[0].Width);
        Assert.Equal(100f, draws[1].Width);
        Assert.Equal(200f, draws[2].X + draws[2].Width / 2);
    }

    [Fact]
    public void A_texture_image_shows_its_camera_texture_once_it_has_one()
    {
        var (f, root) = Screen();
        var preview = UiFixture.Box<TextureImage>("Preview", root, 0, 0, 200, 150);
        f.Start(root);
        Assert.Empty(f.Draws());

        preview.TextureId = 3;
        var d = Assert.Single(f.Draws());
        Assert.Equal((UiDrawKind.RenderTexture, 3, 200f), (d.Kind, d.TextureId, d.Width));
    }

    [Fact]
    public void The_draw_list_goes_into_the_frames_ui_list_after_what_is_there()
    {
        var (f, root) = Screen();
        UiFixture.Box<Image>("Panel", root, 0, 0, 10, 10);
        f.Start(root);
        var frame = new RenderFrame();
        frame.Ui.Add(new UiDraw { Kind = UiDrawKind.Circle });
        f.Ui.EmitDraws(frame);
        Assert.Equal(new[] { UiDrawKind.Circle, UiDrawKind.Rect }, frame.Ui.Select(d => d.Kind));
    }

    [Fact]
    public void A_reload_drops_the_old_widgets_and_the_held_press_and_lays_out_the_new_copy()
    {
        var (f, root) = Screen();
        UiFixture.Box<Button>("Play", root, 0, 0, 100, 100);
        f.Runtime.RegisterScene(0, new HazardSprint.Platform.Data.SceneDefinition(new[] { root }));
        f.Runtime.LoadScene(0);
        f.Down(50, 50);
        var first = f.Runtime.Scene.Find("Canvas/Play")!.GetComponent<Button>()!;
        Assert.Same(first, f.Ui.Pressed);

        f.Runtime.RequestReload(0);
        f.Frame();
        Assert.Null(f.Ui.Pressed);
        var second = f.Runtime.Scene.Find("Canvas/Play")!.GetComponent<Button>()!;
        Assert.NotSame(first, second);
        f.Frame();
        Assert.Equal(1, f.Ui.WidgetCount);
        Assert.True(second.IsShown);
        Assert.Equal(new UiRect(0, 0, 100, 100), second.ScreenRect);
    }
}
