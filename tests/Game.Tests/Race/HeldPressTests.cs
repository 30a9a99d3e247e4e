/*
 * Drives one race per test through RaceDriver with autoplay off, so the input a test sets is what
 * moves the player. Each test waits for the HoldToMove object to become active, which marks the
 * start, presses before or after that moment, and then reads speed and distance from the player's
 * path. Game time passes only inside Run and RunUntil, so a press stays down across those calls
 * until the test releases it.
 */
using HazardSprint.Game.Tests.Harness;

namespace HazardSprint.Game.Tests.Race;

/// <summary>
/// Hold means hold, on the shipped scene: a pointer or hold key held since before "GO!" runs the racer at "GO!",
/// a hold kept through a fall runs it again once it is back at its checkpoint, and a hold kept through a pause
/// runs on after it. Only the stop of a lost race waits for a new press.
/// </summary>
public class HeldPressTests
{
    private static RaceDriver Race() => new(track: 1, autoplay: false);

    private static void Hold(GameHarness game, bool byPointer, bool held)
    {
        if (byPointer)
        {
            // The position is set before the button, so that the press begins at this point and
            // not wherever the pointer was.
            game.Input.MovePointer(new(640, 400));
            game.Input.SetPointer(held);
        }
        else
        {
            game.Input.SetHold(held);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_held_through_the_search_and_countdown_runs_the_racer_at_go(bool byPointer)
    {
        var race = Race();
        race.Run(0.5);
        Assert.True(race.Game.Find(ScenePaths.LobbyUi).ActiveSelf, "the search is on");
        // The press begins while the lobby is up and is not released in this test, so running
        // after the start can only come from this old press.
        Hold(race.Game, byPointer, held: true);

        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf, seconds: 8);
        race.Run(0.1);

        Assert.True(race.PlayerPath.Speed > 0f);
        Assert.True(race.Player.Running);
        race.Run(1);
        Assert.True(race.PlayerPath.DistanceTravelled > 1f, "the racer ran on without a new press");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_held_through_a_fall_runs_the_racer_again_once_it_is_back(bool byPointer)
    {
        var race = Race();
        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf, seconds: 8);
        Hold(race.Game, byPointer, held: true);
        race.Run(1.5);
        Assert.True(race.PlayerPath.Speed > 0f);

        race.Player.OnPlayerGetHit();
        // The racer is down for about a second. 0.5 s is still inside the fall, and the 0.8 s
        // below bring the total to 1.3 s, after the return.
        race.Run(0.5);
        Assert.Equal(0f, race.PlayerPath.Speed);
        float fallen = race.PlayerPath.DistanceTravelled;

        race.Run(0.8);
        Assert.True(race.Player.CanMove, "back at the checkpoint");
        Assert.True(race.PlayerPath.Speed > 0f, "running again without letting go");
        race.Run(1);
        Assert.True(race.PlayerPath.DistanceTravelled > 1f);
        // Only a difference is asked for: the return to a checkpoint can lower the distance, so
        // the racer may still be short of where it fell.
        Assert.True(race.PlayerPath.DistanceTravelled != fallen);
    }

    [Fact]
    public void A_press_made_during_a_fall_counts_once_the_racer_is_back()
    {
        var race = Race();
        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf, seconds: 8);
        race.Player.OnPlayerGetHit();
        race.Run(0.3);
        // Pressed 0.3 s into the fall; at 0.6 s the racer must still stand, and at 1.2 s it is
        // back and runs.
        Hold(race.Game, byPointer: true, held: true);
        race.Run(0.3);
        Assert.Equal(0f, race.PlayerPath.Speed);

        race.Run(0.6);

        Assert.True(race.PlayerPath.Speed > 0f);
    }

    [Fact]
    public void A_press_made_over_the_pause_panel_runs_the_racer_when_the_game_resumes()
    {
        var race = Race();
        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf, seconds: 8);
        race.Game.Find(ScenePaths.PauseButton).GetComponent<Platform.Ui.Button>()!.Click();
        race.Run(0.1);
        Assert.True(race.Game.Find(ScenePaths.PausePanel).ActiveSelf);
        // Beside the pause card: the dim behind it takes the press.
        race.Game.Input.MovePointer(new(200, 600));
        race.Game.Input.SetPointer(true);
        race.Run(0.2);

        race.Game.Find(ScenePaths.PausePanel).SetActive(false);
        // The panel is hidden and the resume handler called directly, so that no button click has
        // to release the held pointer first.
        race.Controller.OnClickResumeGame();
        race.Run(0.2);

        Assert.True(race.PlayerPath.Speed > 0f);
    }

    [Fact]
    public void The_stop_of_a_lost_race_holds_until_the_player_presses_again()
    {
        var race = Race();
        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf, seconds: 8);
        Hold(race.Game, byPointer: true, held: true);
        race.Run(1);

        // Placing the rival 0.1 past the course's length makes it finish within the next frames.
        race.Ai1.PF!.DistanceTravelled = race.Level.TotalLength + 0.1f;
        race.Run(0.2);
        Assert.Equal(1, race.Game.CountInfo("LevelFail"));
        race.Run(1);
        Assert.Equal(0f, race.PlayerPath.Speed);

        // The release lasts 0.1 s, six frames, so the game sees the input up before the second
        // press.
        Hold(race.Game, byPointer: true, held: false);
        race.Run(0.1);
        Hold(race.Game, byPointer: true, held: true);
        race.Run(0.1);
        Assert.True(race.PlayerPath.Speed > 0f, "a new press runs on to the finish");
    }
}
