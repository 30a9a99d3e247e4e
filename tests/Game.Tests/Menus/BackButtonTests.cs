/*
 * Builds a small scene from a JSON template in which each of the controller's three action lists
 * records its own name, then presses Escape and reads the order of the records. Load fills the two
 * placeholders in the template, so a test can append an action that changes the current screen
 * while a list is running. The records are kept in the static StepRecorder.Steps, which Load
 * clears before it builds the scene.
 */
using HazardSprint.Game.Flow.Menus;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services.Input;

namespace HazardSprint.Game.Tests.Menus;

/// <summary>The back key runs the action lists of the screens the controller is told the player is on, in a fixed order.</summary>
public class BackButtonTests
{
    // The main-menu list can move the player on to the car selection; the car-selection list can move them back.
    private const string Scene = """
    {
      "objects": [
        { "name": "Log", "id": "log", "components": [ { "type": "StepRecorder" } ] },
        { "name": "Back", "id": "back", "components": [ { "type": "BackButtonActionController",
          "FromMainMenuEvents": [ { "target": "@log", "op": "Record", "arg": "main menu" } MAIN_EXTRA ],
          "FromCarSelectionEvents": [ { "target": "@log", "op": "Record", "arg": "car selection" } CARS_EXTRA ],
          "FromGamePlayEvents": [ { "target": "@log", "op": "Record", "arg": "race" } ] } ] }
      ]
    }
    """;

    /// <summary>
    /// The leading comma is needed because the placeholder follows the first action of the array;
    /// replaced by nothing, it still leaves valid JSON. The appended action runs after the record,
    /// so the list is noted before the screen changes.
    /// </summary>
    private const string ToCarSelection = ", { \"target\": \"@back\", \"op\": \"OnClick_InsideCarSelection\" }";
    private const string ToMainMenu = ", { \"target\": \"@back\", \"op\": \"OnClick_InsideMainMenu\" }";

    private static (FixtureScene Scene, BackButtonActionController Back) Load(string mainExtra = "", string carsExtra = "")
    {
        StepRecorder.Steps.Clear();
        var scene = new FixtureScene(Scene.Replace("MAIN_EXTRA", mainExtra).Replace("CARS_EXTRA", carsExtra));
        return (scene, scene.Get<BackButtonActionController>("Back"));
    }

    /// <summary>
    /// The tap is only seen when a frame runs, so each press is paired with exactly one frame.
    /// </summary>
    private static void PressBack(FixtureScene scene)
    {
        scene.Input.Tap(Key.Escape);
        scene.Frame();
    }

    [Theory]
    [InlineData("main menu", "main menu")]
    [InlineData("car selection", "car selection")]
    [InlineData("race", "race")]
    [InlineData("none", "")]
    public void The_back_key_runs_the_list_of_the_screen_the_player_is_on(string screen, string expected)
    {
        var (scene, back) = Load();
        switch (screen)
        {
            case "main menu": back.OnClick_InsideMainMenu(); break;
            case "car selection": back.OnClick_InsideCarSelection(); break;
            case "race": back.OnClick_InsideGamePlay(); break;
            // The main menu flag starts out true and each OnClick method sets a flag of its own,
            // so being on no screen is reached by clearing the flag directly.
            default: back.InsideMainMenu = false; break;
        }

        PressBack(scene);
        Assert.Equal(expected, string.Join(",", StepRecorder.Steps));
    }

    [Fact]
    public void The_player_starts_on_the_main_menu_and_each_screen_clears_the_other_flags()
    {
        var (_, back) = Load();
        Assert.True(back.InsideMainMenu);
        Assert.False(back.InsideCarSelection);
        Assert.False(back.InsideGamePlay);

        // The three calls start from a different screen each time, so each one must clear the flag
        // set by the one before.
        back.OnClick_InsideGamePlay();
        Assert.Equal((false, false, true), (back.InsideMainMenu, back.InsideCarSelection, back.InsideGamePlay));
        back.OnClick_InsideCarSelection();
        Assert.Equal((false, true, false), (back.InsideMainMenu, back.InsideCarSelection, back.InsideGamePlay));
        back.OnClick_InsideMainMenu();
        Assert.Equal((true, false, false), (back.InsideMainMenu, back.InsideCarSelection, back.InsideGamePlay));
    }

    [Fact]
    public void Holding_the_back_key_runs_the_list_once_on_the_frame_it_goes_down()
    {
        var (scene, _) = Load();
        scene.Input.SetKey(Key.Escape, true);
        // Thirty frames with the key down would give thirty records if the list ran while the key
        // is held; the two frames after the release show that letting go runs nothing either.
        scene.Frames(30);
        scene.Input.SetKey(Key.Escape, false);
        scene.Frames(2);
        Assert.Equal(["main menu"], StepRecorder.Steps);
    }

    /// <summary>
    /// The flags are tested one after the other within a frame, main menu before car selection, and
    /// each test sees changes made by the list before it. One press therefore runs both lists.
    /// </summary>
    [Fact]
    public void A_main_menu_list_that_opens_the_car_selection_is_followed_by_the_car_selection_list_in_the_same_press()
    {
        var (scene, _) = Load(mainExtra: ToCarSelection);
        PressBack(scene);
        Assert.Equal(["main menu", "car selection"], StepRecorder.Steps);
    }

    /// <summary>
    /// The same order seen from the other side: the main menu flag has already been tested when the
    /// car selection list sets it, so its list waits for the next press.
    /// </summary>
    [Fact]
    public void A_car_selection_list_that_returns_to_the_main_menu_does_not_run_the_main_menu_list_in_the_same_press()
    {
        var (scene, back) = Load(carsExtra: ToMainMenu);
        back.OnClick_InsideCarSelection();
        PressBack(scene);
        Assert.Equal(["car selection"], StepRecorder.Steps);
        Assert.True(back.InsideMainMenu);

        // A frame without a tap separates the two presses.
        scene.Frame();
        PressBack(scene);
        Assert.Equal(["car selection", "main menu"], StepRecorder.Steps);
    }
}
