using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Motion;

namespace HazardSprint.Game.Tests.Cars;

/// <summary>The shipped courses: each kind starts, races and rides its cars without a logged error.</summary>
public class ShippedCoursesTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_course_of_each_kind_starts_and_its_racers_set_off_without_errors(int level, bool cars)
    {
        var game = new GameHarness().Start();
        game.Preferences.SetInt(HazardSprint.Game.Flow.PreferenceKeys.LevelsCompletedMulti, level);
        game.ChooseTrack(1);
        game.Run(6);
        Assert.Equal(level, game.ActiveLevel());
        Assert.Equal(cars, game.Controller.UseCars);
        var script = game.Level(level).GetComponent<LevelScript>()!;
        var racer = game.Controller.Player!.GetComponent<PlayerScript>()!;
        Assert.Equal(cars, racer.CPS is not null);
        game.Controller.Player_Move();
        game.Run(3);
        Assert.True(game.Controller.Player.GetComponent<PathFollower>()!.DistanceTravelled > 3f);
        Assert.True(script.AIP1_PlayerScript!.PF!.DistanceTravelled > 0f);
        // The camera rig rides with the player's racer once it has left the start.
        Assert.True(script.CameraParent!.IsChildOf(game.Controller.Player.Transform));
        Assert.Empty(game.Errors);
    }
}
