using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Rendering;

/// <summary>
/// The camera the window shows, kept as cameras switch on and off: after every change it is the one a search of the
/// whole scene finds (the active, enabled window camera of highest depth, the first in the scene's order on a tie).
/// </summary>
public class WindowCamerasTests
{
    public enum Change
    {
        None, MenuDisabled, RaceDisabled, RaceObjectOff, RaceHolderOff, RaceHolderOffAndOn, RaceDestroyed,
        RaceDrawsOffScreen, MenuRaisedAbove, TieAtTheTop, TieTakenBySecondInOrder, CameraAddedLater, AllOff,
    }

    [Theory]
    [InlineData(Change.None, "Race")]
    [InlineData(Change.MenuDisabled, "Race")]
    [InlineData(Change.RaceDisabled, "Menu")]
    [InlineData(Change.RaceObjectOff, "Menu")]
    [InlineData(Change.RaceHolderOff, "Menu")]
    [InlineData(Change.RaceHolderOffAndOn, "Race")]
    [InlineData(Change.RaceDestroyed, "Menu")]
    [InlineData(Change.RaceDrawsOffScreen, "Menu")]
    [InlineData(Change.MenuRaisedAbove, "Menu")]
    [InlineData(Change.TieAtTheTop, "Menu")]
    [InlineData(Change.TieTakenBySecondInOrder, "Menu")]
    [InlineData(Change.CameraAddedLater, "Late")]
    [InlineData(Change.AllOff, null)]
    public void The_shown_camera_is_the_one_a_search_of_the_scene_finds_after_every_change(Change change, string? expected)
    {
        // The menu camera first in the scene's order, the race's under a holder (a course), a mirror drawing off screen.
        var menu = CameraObject("Menu", depth: -1);
        var holder = new GameObject("Course");
        var race = CameraObject("Race", depth: 0);
        race.Transform.SetParent(holder.Transform, keepWorld: false);
        var mirror = CameraObject("Mirror", depth: 5);
        mirror.GetComponent<Camera>()!.TargetTexture = 2;
        var game = new TestRuntime().Load(menu, holder, mirror);
        game.Runtime.RunFrame(TestRuntime.FrameSeconds);
        var scene = game.Scene;
        var liveRace = scene.Find("Course/Race")!;
        var liveMenu = scene.Find("Menu")!;

        switch (change)
        {
            case Change.MenuDisabled: liveMenu.GetComponent<Camera>()!.Enabled = false; break;
            case Change.RaceDisabled: liveRace.GetComponent<Camera>()!.Enabled = false; break;
            case Change.RaceObjectOff: liveRace.SetActive(false); break;
            case Change.RaceHolderOff: scene.Find("Course")!.SetActive(false); break;
            case Change.RaceHolderOffAndOn:
                scene.Find("Course")!.SetActive(false);
                scene.Find("Course")!.SetActive(true);
                break;
            case Change.RaceDestroyed:
                scene.Destroy(liveRace);
                game.Runtime.RunFrame(TestRuntime.FrameSeconds);
                break;
            case Change.RaceDrawsOffScreen: liveRace.GetComponent<Camera>()!.TargetTexture = 3; break;
            case Change.MenuRaisedAbove: liveMenu.GetComponent<Camera>()!.Depth = 1; break;
            case Change.TieAtTheTop: liveMenu.GetComponent<Camera>()!.Depth = 0; break;
            case Change.TieTakenBySecondInOrder:
                // The race camera switched off and on again comes later in the enabling order, yet the menu stays first in the scene's.
                liveMenu.GetComponent<Camera>()!.Enabled = false;
                liveMenu.GetComponent<Camera>()!.Enabled = true;
                liveMenu.GetComponent<Camera>()!.Depth = 0;
                break;
            case Change.CameraAddedLater:
                // Copied into the course as the game adds objects in play.
                scene.Instantiate(CameraObject("Late", depth: 3), scene.Find("Course")!.Transform);
                break;
            case Change.AllOff:
                liveMenu.SetActive(false);
                liveRace.SetActive(false);
                break;
        }

        var scratch = new List<Camera>();
        var shown = WindowCameras.Shown(scene, scratch);
        Assert.Same(WindowCameras.Search(scene, new List<Camera>()), shown);
        Assert.Equal(expected, shown?.GameObject.Name);
        Assert.Empty(scratch);
    }

    private static GameObject CameraObject(string name, int depth)
    {
        var go = new GameObject(name);
        go.AddComponent<Camera>().Depth = depth;
        return go;
    }
}
