/*
 * Keeps the path list in ScenePaths true to the shipped scene. The first test collects the
 * constant paths by reflection and looks each up; the second covers paths that are built by a
 * method from a number, which reflection over constants cannot see.
 */
using System.Reflection;
using HazardSprint.Game.Tests.Harness;

namespace HazardSprint.Game.Tests.Ui;

/// <summary>Every place the tests reach for by path is where they look for it in the shipped scene.</summary>
public class ScenePathsTests
{
    [Fact]
    public void Every_listed_path_leads_to_an_object_in_the_shipped_scene()
    {
        var game = new GameHarness().Start();
        // IsLiteral keeps only const fields, so a new string constant is checked without touching
        // this test.
        var listed = typeof(ScenePaths).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (f.Name, Path: (string)f.GetRawConstantValue()!))
            .ToList();
        // Guards the filter: if it matched nothing, the search below would find no strays and
        // pass.
        Assert.Contains(listed, p => p.Path == "UI/MainMenu/MultiPlayerButton");

        // Gathers all the misses first, so one failure names every wrong path.
        var astray = listed.Where(p => game.Runtime.Scene.Find(p.Path) is null).Select(p => $"{p.Name} ({p.Path})").ToList();
        Assert.True(astray.Count == 0, "nothing in the shipped scene at: " + string.Join(", ", astray));
    }

    [Fact]
    public void The_level_select_slots_and_the_video_collect_buttons_are_where_the_list_builds_them()
    {
        var game = new GameHarness().Start();
        int slots = game.Find(ScenePaths.LevelSlots).Transform.ChildCount;
        Assert.True(slots > 0, "the level select has no slots");
        var holder = game.Find(ScenePaths.LevelSlots).Transform;
        // Comparing by identity proves that slot i is the i-th child, not merely that some object
        // has that path.
        for (int i = 0; i < slots; i++) Assert.Same(holder.GetChild(i)!.GameObject, game.Find(ScenePaths.LevelSlot(i)));
        Assert.Equal(ScenePaths.Collect2MultButton, ScenePaths.CollectMultButton(2));
        Assert.Equal(ScenePaths.Collect3MultButton, ScenePaths.CollectMultButton(3));
    }
}
