using HazardSprint.Game.Flow;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// A scene load copies the courses only when the game uses them: a race started by a reload sees its course, and
/// the rest of the scene, exactly as a load that copies every course would show them, frame for frame to the
/// result; the courses it does not play are never copied; and play never changes the parsed scene.
/// </summary>
public class CourseCopyTests
{
    private static readonly double[] Moments = [0, 10];

    /// <summary>The shipped scene parsed again without its courses copied on demand: every load copies all of them.</summary>
    private static SceneDefinition FullScene => _full ??= new SceneLoader(Path.Combine(AppContext.BaseDirectory, "content"), typeof(GameController).Assembly).LoadScene(GameContent.MainScene);
    private static SceneDefinition? _full;

    /// <summary>A game on <paramref name="scene"/> whose race on the course is started by a reload of the scene, as Next and Retry start one.</summary>
    private static (GameHarness Game, RaceAutoplay Autoplay, List<string> Lines) StartFromReload(SceneDefinition scene, int level, int bonus)
    {
        var game = new GameHarness(scene: scene).Start();
        var lines = new List<string>();
        var autoplay = new RaceAutoplay(game.Runtime, game.Input.SetHold, 1, lines.Add);
        game.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, bonus < 0 ? level : 3);
        GameController.GameMode = 1;
        GameController.BonusLevelStatic = bonus < 0;
        game.Runtime.RequestReload(0);
        game.Frame();
        // The reloaded scene starts its race on its next frame: the bonus list is cut to the course under test first.
        var holder = game.Controller.LevelsParent!;
        if (bonus >= 0) holder.BonusLevels = [holder.BonusLevels[bonus]];
        game.Frame();
        return (game, autoplay, lines);
    }

    private static GameObject Course(GameHarness game, int level, int bonus) =>
        bonus < 0 ? game.Level(level) : game.Controller.LevelsParent!.BonusLevels[0];

    /// <summary>The scene as lines, with the courses other than the raced one written by name and flags only.</summary>
    private static List<string> Snapshot(GameHarness game, int level, int bonus)
    {
        var holder = game.Controller.LevelsParent!;
        var raced = Course(game, level, bonus);
        var others = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        foreach (Transform t in Children(holder.Transform)) if (t.GameObject != raced) others.Add(t.GameObject);
        return TreeSnapshot.Of(game.Runtime.Scene.Roots, others);
    }

    private static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i)!;
    }

    [Theory]
    [MemberData(nameof(CourseSetTests.Courses), MemberType = typeof(CourseSetTests))]
    public void A_race_started_by_a_reload_sees_the_scene_the_full_copy_shows_and_plays_through_to_the_result(int level, int bonus)
    {
        var full = StartFromReload(FullScene, level, bonus);
        var expected = new List<List<string>>();
        var frames = new List<int>();
        int frame = 0;
        foreach (var at in Moments)
        {
            for (; frame < at * 60; frame++) { full.Game.Frame(); full.Autoplay.AfterFrame(); }
            expected.Add(Snapshot(full.Game, level, bonus));
            frames.Add(frame);
        }

        var lazy = StartFromReload(GameHarness.ShippedScene, level, bonus);
        var holder = lazy.Game.Controller.LevelsParent!;
        var raced = Course(lazy.Game, level, bonus);
        Assert.True(raced.ActiveSelf);
        frame = 0;
        for (int m = 0; m < Moments.Length; m++)
        {
            for (; frame < frames[m]; frame++) { lazy.Game.Frame(); lazy.Autoplay.AfterFrame(); }
            var actual = Snapshot(lazy.Game, level, bonus);
            Assert.True(expected[m].SequenceEqual(actual), $"at {Moments[m]} s:\n" + TreeSnapshot.Differences(expected[m], actual));
        }

        // Nothing but the raced course has been copied.
        for (int i = 0; i < holder.Levels.Length; i++)
        {
            if (holder.Levels[i] != raced) Assert.True(holder.Levels[i].IsStandIn, $"level {i} was copied for a race on another course");
        }

        for (int f = 0; f < CourseRace.Limit * 60 && lazy.Autoplay.Results == 0; f++) { lazy.Game.Frame(); lazy.Autoplay.AfterFrame(); }
        Assert.Single(lazy.Lines);
        Assert.Contains("Player", lazy.Game.Controller.LCUIS!.LevelFinishNames);
        Assert.Empty(lazy.Game.Errors);
    }

    [Fact]
    public void Races_and_reloads_never_change_the_parsed_scene()
    {
        var scene = GameContent.LoadMainScene(Path.Combine(AppContext.BaseDirectory, "content"));
        var before = TreeSnapshot.Of(scene.Roots);

        var game = new GameHarness(scene: scene).Start();
        var lines = new List<string>();
        var autoplay = new RaceAutoplay(game.Runtime, game.Input.SetHold, 4, lines.Add);
        game.ChooseTrack(1);
        for (int f = 0; f < 4 * CourseRace.Limit * 60 && autoplay.Results < 4; f++) { game.Frame(); autoplay.AfterFrame(); }
        Assert.Equal(4, lines.Count);
        Assert.Contains(lines, l => l.Contains("bonus true", StringComparison.Ordinal));

        var after = TreeSnapshot.Of(scene.Roots);
        Assert.True(before.SequenceEqual(after), TreeSnapshot.Differences(before, after));
    }
}
