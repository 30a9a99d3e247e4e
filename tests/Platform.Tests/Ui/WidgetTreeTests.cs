using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Tests.Fixtures;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Platform.Tests.Ui;

/// <summary>
/// The widget tree rebuilt from the live scene: every active object with a widget (switched on or off) or a canvas
/// group is in it with the objects above it, nothing of an inactive object is, and building it never fills a course
/// that still stands in for its copy.
/// </summary>
public sealed class WidgetTreeTests
{
    [Fact]
    public void The_tree_holds_every_active_widget_and_canvas_group_and_leaves_a_standing_in_course_unfilled()
    {
        var canvas = TestRuntime.Object("Canvas");
        canvas.AddComponent<Image>();
        var shown = TestRuntime.Object("Panel", canvas);
        var label = TestRuntime.Object("Label", shown);
        label.AddComponent<Text>().Enabled = false;
        TestRuntime.Object("Fader", canvas).AddComponent<CanvasGroup>();
        TestRuntime.Object("Plain", canvas);
        TestRuntime.Object("Hidden", canvas, active: false).AddComponent<Image>();
        var holder = TestRuntime.Object("Levels");
        var course = TestRuntime.Object("Course", holder, active: false);
        TestRuntime.Object("Sign", course).AddComponent<Image>();
        var scene = new SceneDefinition([canvas, holder]);
        scene.CopyOnDemand(course);

        var rt = new TestRuntime();
        var ui = UiSystem.AddTo(rt.Runtime);
        ui.SetScreenSize(1280, 720);
        rt.Load(scene);
        rt.Frames(2);

        var live = rt.Scene;
        var liveCourse = live.Find("Levels/Course")!;
        Assert.True(liveCourse.IsStandIn);
        foreach (var path in new[] { "Canvas", "Canvas/Panel", "Canvas/Panel/Label", "Canvas/Fader" })
            Assert.True(ui.NodeOf(live.Find(path)!) is not null, $"{path} is not in the tree");
        foreach (var path in new[] { "Canvas/Plain", "Canvas/Hidden", "Levels" })
            Assert.True(ui.NodeOf(live.Find(path)!) is null, $"{path} is in the tree");
        Assert.True(liveCourse.IsStandIn, "building the tree filled the course");

        liveCourse.SetActive(true);
        rt.Frames(1);
        Assert.NotNull(ui.NodeOf(live.Find("Levels/Course/Sign")!));
        Assert.NotNull(ui.NodeOf(live.Find("Levels")!));
    }
}
