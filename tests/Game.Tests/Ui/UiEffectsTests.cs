/*
 * Builds small scenes from JSON in FixtureScene and counts frames to check when each change
 * happens. Frames run at 60 a second, so 150 of them are 2.5 s and 60 are 1 s. Cycle writes a
 * scene for a given number of images and Shown reads back which ones are active. The confetti test
 * uses one fixed scene and steers it through static members of GameController.
 */
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;

namespace HazardSprint.Game.Tests.Ui;

/// <summary>The cycling images and the confetti that moves onto the current course.</summary>
public class UiEffectsTests
{
    private static string Cycle(int images)
    {
        // Only the last image starts active: of three, I0 and I1 are off and I2 is on. The
        // component therefore has to switch to the first image itself, which a scene starting with
        // I0 on would not prove.
        var entries = string.Join(", ", Enumerable.Range(0, images).Select(i => $"{{ \"name\": \"I{i}\", \"id\": \"i{i}\", \"active\": {(i == images - 1 ? "true" : "false")} }}"));
        var refs = string.Join(", ", Enumerable.Range(0, images).Select(i => $"\"@i{i}\""));
        // With two dollar signs the placeholders take double braces, so the single braces of the
        // JSON stand as plain text.
        return $$"""
        { "objects": [ { "name": "Tips", "components": [ { "type": "KeepChangingImages", "Images": [{{refs}}] } ], "children": [ {{entries}} ] } ] }
        """;
    }

    private static int[] Shown(FixtureScene scene, int images) =>
        Enumerable.Range(0, images).Where(i => scene.Find($"Tips/I{i}").ActiveSelf).ToArray();

    [Fact]
    public void Three_images_show_in_turn_for_two_and_a_half_seconds_each_one_at_a_time()
    {
        var scene = new FixtureScene(Cycle(3));
        var seen = new List<int>();
        // Sample the middle of each 2.5 s showing: 1.25 s, 3.75 s, ... after the first frame.
        scene.Frames(75);
        // The samples fall at frames 75, 225, 375, 525 and 675. Five of them go past the third
        // image, so the wrap back to the first is covered.
        for (int step = 0; step < 5; step++)
        {
            var shown = Shown(scene, 3);
            Assert.Single(shown);
            seen.Add(shown[0]);
            scene.Frames(150);
        }
        Assert.Equal([0, 1, 2, 0, 1], seen);
    }

    [Fact]
    public void The_next_image_comes_exactly_two_and_a_half_seconds_later()
    {
        var scene = new FixtureScene(Cycle(2));
        // No frame has been asked for yet, so the first image must show as soon as the scene is
        // built.
        Assert.Equal([0], Shown(scene, 2));
        // 148 frames are about 2.47 s and two more make 2.5 s, so the change must fall within
        // those last two.
        scene.Frames(148);
        Assert.Equal([0], Shown(scene, 2));
        scene.Frames(2);
        Assert.Equal([1], Shown(scene, 2));
    }

    [Fact]
    public void A_single_image_stays_shown()
    {
        var scene = new FixtureScene(Cycle(1));
        // A lone image is its own successor, so a cycler that hid the old image after showing the
        // new one would leave nothing. The checks at frames 0, 150, 300 and 450 span three turns.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal([0], Shown(scene, 1));
            scene.Frames(150);
        }
    }

    // The anchor of course k is the first child of its third child.
    private const string Confetti = """
    { "objects": [
      { "name": "GC", "id": "gc", "components": [ { "type": "GameController", "LevelsParent": "@levels" } ] },
      { "name": "Levels", "id": "levels", "components": [ { "type": "LevelsParentScript" } ], "children": [
        { "name": "L0", "children": [ { "name": "A" }, { "name": "B" }, { "name": "C", "children": [ { "name": "Anchor", "position": [1, 2, 3] } ] } ] },
        { "name": "L1", "position": [10, 0, 0], "children": [ { "name": "A" }, { "name": "B" }, { "name": "C", "rotation": [0, 90, 0], "children": [ { "name": "Anchor", "position": [4, 5, 6] } ] } ] }
      ] },
      { "name": "Confetti", "position": [7, 7, 7], "rotation": [30, 0, 0],
        "components": [ { "type": "ChangeParentToConfetti", "GC": "@gc", "MyParticles": "@sparks" } ],
        "children": [ { "name": "Sparks", "id": "sparks", "active": false } ] }
    ] }
    """;

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(1, true)] // in a bonus race the spot is still found by the level index
    public void One_second_after_it_starts_the_confetti_sits_on_the_current_course_and_comes_on(int level, bool bonus)
    {
        var scene = new FixtureScene(Confetti);
        // These statics outlive a scene, so each row sets both and does not inherit what another
        // test left.
        GameController.CurrLevel = level;
        GameController.BonusLevelStatic = bonus;
        var confetti = scene.Find("Confetti");
        // At 58 frames, about 0.97 s, nothing may have moved yet; the two frames further down
        // complete the second.
        scene.Frames(58);
        Assert.Null(confetti.Transform.Parent);
        Assert.False(scene.Find("Confetti/Sparks").ActiveSelf);

        scene.Frames(2);
        var anchor = scene.Find($"Levels/L{level}/C/Anchor");
        Assert.Same(anchor.Transform, confetti.Transform.Parent);
        Assert.True(anchor.Transform.Find("Sparks") is null); // the effect moved with its holder
        Assert.True(confetti.Transform.Find("Sparks")!.GameObject.ActiveSelf);
        // The holder starts at (7, 7, 7) with a turn of 30 degrees, and course 1 is itself offset
        // and turned. A zero local position and rotation show that the confetti takes the anchor's
        // pose and drops its own.
        Assert.Equal(System.Numerics.Vector3.Zero, confetti.Transform.LocalPosition);
        Assert.True(System.Numerics.Vector3.Distance(anchor.Transform.Position, confetti.Transform.Position) < 1e-4f);
        Assert.True(System.Numerics.Vector3.Distance(System.Numerics.Vector3.Zero, confetti.Transform.LocalEulerAngles) < 1e-3f);
    }
}
