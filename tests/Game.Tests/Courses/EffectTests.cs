/*
 * Builds small scenes in memory, wraps each in a CourseRuntime and steps it frame by frame to
 * check what the visual effects leave on transforms and materials. ShakeScene and WaterScene hold
 * the set-ups that two tests share; the other tests build theirs inline. A test finds its objects
 * by slash-separated path, calls an effect or lets time pass, then compares exact positions or
 * colours. GameController.CurrLevel is static, so the water tests set it themselves before
 * stepping any frame.
 */
using System.Globalization;
using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>The camera shake, the see-through fades, the colour cycle and the water tint.</summary>
public class EffectTests
{
    /// <summary>
    /// X and Y lie well outside the 0.05 shake range, so a shake about this point (X from 0.35 to
    /// 0.45) cannot pass for one about the parent's origin.
    /// </summary>
    private static readonly Vector3 HolderStart = new(0.4f, 3f, -4f);

    /// <summary>
    /// Runs one frame before returning, so the scene is already going when a test calls ShakeCam by
    /// hand.
    /// </summary>
    private static CourseRuntime ShakeScene()
    {
        var root = CourseRuntime.Object("Course");
        CourseRuntime.Object("Helper", root).AddComponent<HelperScript>();
        var holder = CourseRuntime.Object("CameraParent", root, HolderStart);
        CourseRuntime.Object("Camera", holder).AddComponent<Camera>();
        // A camera drawing off screen is not the one the window shows; its parent never shakes.
        var other = CourseRuntime.Object("PreviewRig", root, new Vector3(5f, 5f, 5f));
        CourseRuntime.Object("Preview", other).AddComponent<Camera>().TargetTexture = 3;
        var game = new CourseRuntime(root);
        game.Frame();
        return game;
    }

    [Fact]
    public void A_shake_throws_the_holder_about_its_parents_origin_keeping_z_and_puts_it_back_exactly()
    {
        using var game = ShakeScene();
        var holder = game.Find("Course/CameraParent").Transform;

        game.Get<HelperScript>("Course/Helper").ShakeCam();
        Assert.Equal(1, game.CountInfo("Shake Cam"));
        int frames = 0;
        // The first displacement must come from the ShakeCam call itself: if the holder were still
        // at its start here, the loop would end with zero frames and fail the count below. The cap
        // of 30 stops a shake that never ends.
        while (holder.LocalPosition != HolderStart && frames < 30)
        {
            var p = holder.LocalPosition;
            Assert.InRange(p.X, -0.05f, 0.05f);
            Assert.InRange(p.Y, -0.05f, 0.05f);
            Assert.Equal(HolderStart.Z, p.Z);
            game.Frame();
            frames++;
        }

        // Exact equality: the stored position must come back, not one summed up from offsets.
        Assert.Equal(HolderStart, holder.LocalPosition);
        // 0.15 s at 60 frames a second: about nine frames.
        Assert.InRange(frames, 8, 10);
        Assert.Equal(new Vector3(5f, 5f, 5f), game.Find("Course/PreviewRig").Transform.LocalPosition);
    }

    [Fact]
    public void A_second_shake_replaces_the_first_and_restores_the_position_it_found()
    {
        using var game = ShakeScene();
        var holder = game.Find("Course/CameraParent").Transform;
        var helper = game.Get<HelperScript>("Course/Helper");

        helper.ShakeCam();
        // Three frames are 0.05 s, well inside the 0.15 s shake, so the holder is still displaced.
        game.Frames(3);
        var displaced = holder.LocalPosition;
        Assert.NotEqual(HolderStart, displaced);

        helper.ShakeCam();
        game.Frames(20);

        // Twenty frames (about 0.33 s) outlast the second shake. It ends where it found the
        // holder, not at HolderStart, which shows that the first shake's restore did not have the
        // last word.
        Assert.Equal(displaced, holder.LocalPosition);
        Assert.Equal(2, game.CountInfo("Shake Cam"));
    }

    [Fact]
    public void See_through_fades_every_renderer_below_the_object_in_its_own_material_and_the_reset_restores_it()
    {
        // One material instance sits on all three renderers, so a fade written straight into it
        // would also show on Other.
        var shared = new Material("paint", new Color(0.2f, 0.4f, 0.6f, 0.9f));
        var root = CourseRuntime.Object("Course");
        CourseRuntime.Object("Helper", root).AddComponent<HelperScript>();
        var target = CourseRuntime.Object("Gate", root);
        target.AddComponent<Renderer>().Materials = [shared];
        CourseRuntime.Object("Bar", target).AddComponent<Renderer>().Materials = [shared];
        CourseRuntime.Object("Other", root).AddComponent<Renderer>().Materials = [shared];
        using var game = new CourseRuntime(root);
        var helper = game.Get<HelperScript>("Course/Helper");

        helper.SetTransparent(game.Find("Course/Gate"));
        // Only alpha changes, from 0.9 to 0.35; red, green and blue stay.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.35f), game.Get<Renderer>("Course/Gate").Materials[0].Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.35f), game.Get<Renderer>("Course/Gate/Bar").Materials[0].Color);
        Assert.Equal(0.9f, game.Get<Renderer>("Course/Other").Materials[0].Color.A);

        // The reset must bring back the material's own 0.9 alpha, not full opacity.
        helper.ResetTransparecy(game.Find("Course/Gate"));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.9f), game.Get<Renderer>("Course/Gate").Materials[0].Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.9f), game.Get<Renderer>("Course/Gate/Bar").Materials[0].Color);

        var mat = new Material("m", new Color(1f, 0.5f, 0.25f));
        // Unlike the fade, this writes into the very material it is given.
        helper.ChangeAlpha(mat, 0.5f);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), mat.Color);
    }

    [Fact]
    public void The_colour_cycle_shows_each_colour_for_its_wait_time_on_the_objects_own_renderers_only()
    {
        var start = new Color(0.5f, 0.5f, 0.5f);
        var c1 = new Color(1f, 0f, 0f);
        var c2 = new Color(0f, 1f, 0f);
        // The half alpha makes the test notice a cycle that copies only red, green and blue.
        var c3 = new Color(0f, 0f, 1f, 0.5f);
        var sign = CourseRuntime.Object("Sign");
        sign.AddComponent<Renderer>().Materials = [new Material("sign", start)];
        CourseRuntime.Object("Post", sign).AddComponent<Renderer>().Materials = [new Material("post", start)];
        var cycle = sign.AddComponent<ChangeTransparency>();
        (cycle.color1, cycle.color2, cycle.color3) = (c1, c2, c3);
        using var game = new CourseRuntime(sign);
        var renderer = game.Get<Renderer>("Sign");

        game.Frame();
        double first = game.Time;
        // Time only runs forward, so calls must ask for rising times. The 1e-6 absorbs rounding,
        // so a frame that lands on the target is not followed by one more.
        Color At(double seconds)
        {
            while (game.Time < first + seconds - 1e-6) game.Frame();
            return renderer.Materials[0].Color;
        }

        // The samples fall just before and just after whole seconds, because the component's
        // default waits are one second each. The starting colour fills the first second.
        Assert.Equal(start, At(0.95));
        Assert.Equal(c1, At(1.02));
        Assert.Equal(c1, At(1.95));
        Assert.Equal(c2, At(2.02));
        Assert.Equal(c3, At(3.02));
        // After the third colour the cycle returns to the first one; the starting colour does not
        // come back.
        Assert.Equal(c1, At(4.02));
        Assert.Equal(start, game.Get<Renderer>("Sign/Post").Materials[0].Color);
    }

    /// <summary>
    /// Entry i of the palette has red i / 10, so the red value alone tells which entry was taken:
    /// entry 3 gives 0.3.
    /// </summary>
    private static CourseRuntime WaterScene(int colours)
    {
        var water = CourseRuntime.Object("Water");
        var mat = new Material("water", new Color(0.25f, 0.5f, 0.75f, 1f));
        // Black differs from every palette entry, as those all have green 0.5.
        mat.SetColor("_DeepColor", new Color(0f, 0f, 0f));
        water.AddComponent<WaterSurface>().Material = mat;
        var tint = water.AddComponent<WaterColorHelperScript>();
        tint.WaterScript = water.GetComponent<WaterSurface>();
        tint.AvailableColors = Enumerable.Range(0, colours).Select(i => new Color(i / 10f, 0.5f, 1f)).ToArray();
        return new CourseRuntime(water);
    }

    /// <summary>
    /// With ten colours the expected entry is the level's last digit: 23 takes entry 3 and 59 takes
    /// entry 9.
    /// </summary>
    [Theory]
    [InlineData(23, 3)]
    [InlineData(59, 9)]
    [InlineData(0, 0)]
    public void The_water_takes_the_deep_colour_of_the_level_number_a_quarter_second_after_its_first_frame(int level, int entry)
    {
        using var game = WaterScene(10);
        GameController.CurrLevel = level;
        game.Frame();
        double first = game.Time;
        var water = game.Get<WaterSurface>("Water");

        while (game.Time < first + 0.2) game.Frame();
        // At 0.2 s the deep colour is still the opaque black it was built with.
        Assert.Equal(Vector4.Zero with { W = 1f }, water.Material!.GetVector("_DeepColor"));

        while (game.Time < first + 0.27) game.Frame();
        Assert.Equal(new Vector4(entry / 10f, 0.5f, 1f, 1f), water.Material!.GetVector("_DeepColor"));
        // The log line holds the material's main colour, not the deep one. Invariant culture keeps
        // the decimal point the same on every machine.
        Assert.Equal(1, game.CountInfo(new Vector4(0.25f, 0.5f, 0.75f, 1f).ToString("G", CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Too_few_water_colours_leave_the_water_as_it_is_with_a_warning()
    {
        using var game = WaterScene(3);
        // Level 25 calls for entry 5, but three colours only give entries 0 to 2.
        GameController.CurrLevel = 25;
        // Runs well past the quarter second, so an unchanged colour is not merely an early look.
        game.Run(0.4);

        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), game.Get<WaterSurface>("Water").Material!.GetVector("_DeepColor"));
        Assert.Single(game.Log.LinesAt(LogLevel.Warning));
        Assert.Empty(game.Errors);
    }
}
