using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Menus;

/// <summary>The show-and-hide behaviours read the class-wide flags once, before their object's first frame.</summary>
public class ShowAndHideTests
{
    // Every behaviour sits under "Later", which comes on when the test has set the flags.
    private const string Scene = """
    {
      "objects": [
        { "name": "Later", "active": false, "children": [
          { "name": "Canvas", "components": [ { "type": "CanvasGroup", "Alpha": 0 }, { "type": "ShowCanvasOnStart" } ] },
          { "name": "StartMenu", "id": "menu", "components": [ { "type": "ShowStartMenuOrNot", "MainMenu": "@menu" } ] },
          { "name": "MainMenu", "components": [ { "type": "ShowMainMenuOrNot" } ] },
          { "name": "RivalsOnly", "components": [ { "type": "TurnOffIfBonusLevel" } ] },
          { "name": "Solo", "components": [ { "type": "TurnOnSinglePlayer", "img": "@soloImage" } ] },
          { "name": "SoloImage", "id": "soloImage", "active": false }
        ] }
      ]
    }
    """;

    private static FixtureScene OpenWith(int gameMode, bool bonus, bool startMenu)
    {
        var scene = new FixtureScene(Scene);
        GameController.GameMode = gameMode;
        GameController.BonusLevelStatic = bonus;
        GameController.StartMenu = startMenu;
        scene.Find("Later").SetActive(true);
        scene.Frame();
        return scene;
    }

    [Theory]
    [InlineData(1, false, true)]   // a normal race on the multi-player track
    [InlineData(1, true, false)]   // a bonus race
    [InlineData(0, false, false)]  // the single-player track
    [InlineData(-1, true, false)]  // no track chosen: the start-up value of the bonus flag
    public void Rival_panels_hide_and_the_single_play_image_shows_in_bonus_races_and_on_the_single_player_track(int mode, bool bonus, bool rivalsShown)
    {
        var scene = OpenWith(mode, bonus, startMenu: true);
        Assert.Equal(rivalsShown, scene.Find("Later/RivalsOnly").ActiveSelf);
        Assert.Equal(!rivalsShown, scene.Find("Later/SoloImage").ActiveSelf);
    }

    [Fact]
    public void A_panel_that_first_shows_later_reads_the_flags_of_that_moment()
    {
        var scene = new FixtureScene(Scene);
        GameController.GameMode = 1;
        GameController.BonusLevelStatic = false;
        scene.Find("Later").SetActive(true);
        scene.Frame();
        GameController.BonusLevelStatic = true; // read once: a later change does not hide it
        scene.Frames(3);
        Assert.True(scene.Find("Later/RivalsOnly").ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_start_menu_hides_itself_once_a_track_is_chosen(bool startMenu, bool shown)
    {
        var scene = OpenWith(1, false, startMenu);
        Assert.Equal(shown, scene.Find("Later/StartMenu").ActiveSelf);
        Assert.True(scene.Find("Later/MainMenu").ActiveSelf); // already active: showing it changes nothing
    }

    [Fact]
    public void The_canvas_is_fully_shown_before_its_first_frame()
    {
        var scene = OpenWith(-1, true, true);
        Assert.Equal(1f, scene.Get<CanvasGroup>("Later/Canvas").Alpha);
    }
}
