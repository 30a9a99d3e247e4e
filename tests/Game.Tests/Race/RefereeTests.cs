/*
 * The level's decisions around a race are checked here: where a fallen racer returns, who is
 * entered in the order, which drivers start, and how hit boxes, length, camera and skins are set
 * up. Most tests start a race without autoplay and wait until the first driver has started,
 * because the racers' names, skins and speeds are read after that point. Some then place the
 * racers by hand and call FinishTheRace to get an order without running the race. Tests that need
 * the player to arrive leave autoplay on.
 */
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Tests.Race;

/// <summary>The level as referee: checkpoint choice, who is entered at the result screen, who starts, hit boxes, camera.</summary>
public class RefereeTests
{
    [Theory]
    [InlineData(new[] { 0f, 3.3f, 6.6f }, 5f, 3.3f)]
    [InlineData(new[] { 0f, 3.3f, 6.6f }, 9f, 6.6f)]
    [InlineData(new[] { 0f, 3.3f, 6.6f }, 3.3f, 0f)]   // a hit exactly at a checkpoint goes back to the one before
    [InlineData(new[] { 3.3f, 6.6f }, 2f, 0f)]         // none below: the start
    [InlineData(new[] { 6.6f, 3.3f, 0f }, 7f, 0f)]     // out of order: the last qualifying entry wins, not the largest
    [InlineData(new float[0], 5f, 0f)]
    public void A_fallen_racer_returns_to_the_last_listed_checkpoint_below_it(float[] checkpoints, float distance, float expected)
    {
        // The choice starts at 0 and each entry strictly below the distance replaces it. At 5, the
        // entries 0 and 3.3 qualify and 6.6 does not, so 3.3 remains; with 6.6, 3.3, 0 and a
        // distance of 7 all three qualify and the last one, 0, is kept.
        Assert.Equal(expected, PlayerScript.ChooseCheckpoint(checkpoints, distance));
    }

    [Theory]
    [InlineData(2f, 5f, new[] { "Player", "Two", "One" })]
    [InlineData(5f, 2f, new[] { "Player", "One", "Two" })]
    [InlineData(4f, 4f, new[] { "Player" })]   // equal distances: neither computer racer is entered
    public void The_result_screen_enters_the_player_then_the_farther_computer_racer(float d1, float d2, string[] expected)
    {
        var race = new RaceDriver(track: 1, autoplay: false);
        race.RunUntil(() => race.Level.AIScriptP1!.Started);
        // Fixed names replace the drawn ones, so that the expected order can be written out in the
        // test data.
        race.Ai1.Name = "One";
        race.Ai2.Name = "Two";
        race.Ai1.PF!.DistanceTravelled = d1;
        race.Ai2.PF!.DistanceTravelled = d2;

        // Nobody has crossed the line; the call alone enters the player first and then ranks the
        // rivals by distance.
        race.Level.FinishTheRace();

        Assert.Equal(expected, race.Order);
    }

    [Fact]
    public void An_inactive_computer_racer_is_never_entered()
    {
        var race = new RaceDriver(track: 1, autoplay: false);
        race.RunUntil(() => race.Level.AIScriptP1!.Started);
        race.Ai1.PF!.DistanceTravelled = 2f;
        race.Ai2.PF!.DistanceTravelled = 5f;
        // The second rival is farther along and would be entered ahead of the first if it were
        // active. Leaving it out must not keep the first one from being entered.
        race.Ai2.GameObject.SetActive(false);

        race.Level.FinishTheRace();

        Assert.Equal(new[] { "Player", race.Ai1.Name }, race.Order);
    }

    [Fact]
    public void On_the_single_player_track_the_computer_racers_are_removed_and_only_the_player_is_entered()
    {
        var race = new RaceDriver(track: 0);
        race.RunUntil(() => race.Level.AIScriptP1!.Started);

        Assert.False(race.Ai1.GameObject.ActiveSelf);
        Assert.False(race.Ai2.GameObject.ActiveSelf);
        // Only the two racers are switched off; the group that holds them stays on.
        Assert.True(race.Level.AIParent!.ActiveSelf);

        race.RunUntil(() => race.ResultsShown);
        Assert.Equal(new[] { "Player" }, race.Order);
        // A single racer gives a single time, with two decimals, before the coins.
        Assert.Matches(@"^race 1 track 0 level 0 bonus false order Player times \d+\.\d\d coins ", Assert.Single(race.Lines));
    }

    [Theory]
    [InlineData(1, 1f, 1f, 3)]     // the group is switched off at search end, so the drivers start before their first frame
    [InlineData(2, 1.4f, 0f, 3)]   // two racers: the second driver never starts
    [InlineData(3, 1.4f, 1.4f, 0)] // three racers: every racer has its progress bar
    public void The_racer_count_decides_which_drivers_start_and_at_what_speed(int mode, float speed1, float speed2, int sliderMessages)
    {
        // The racer count has to be set before the track is chosen, as starting the race reads it.
        var race = new RaceDriver(track: 1, autoplay: false, beforeStart: g => g.Controller.MultiPlayerMode = mode);
        race.RunUntil(() => race.Level.AIScriptP1!.Started);
        // A moment later, short of the course's first pace volume, which gives each racer its own pace.
        race.Run(0.15);

        Assert.True(race.Level.AIParent!.ActiveSelf);
        Assert.Equal(speed1, race.Ai1.PF!.Speed);
        Assert.Equal(speed2, race.Ai2.PF!.Speed);
        Assert.Equal(mode != 2, race.Level.AIScriptP2!.Started);
        // The driver's own speed field holds the run speed in all three cases, even where its
        // racer still moves along the path at 1.
        Assert.Equal(HelperScript.AIRunSpeed, race.Level.AIScriptP1!.speed);
        Assert.Equal(sliderMessages, race.Game.CountInfo("Slider Not Assigned"));
    }

    [Fact]
    public void The_hit_boxes_are_fitted_one_second_after_the_level_starts()
    {
        var race = new RaceDriver(track: 1, autoplay: false);
        race.Frame();
        var boxes = new[]
        {
            race.Level.Player!.Transform.GetChild(0)!.GetComponent<BoxCollider>()!,
            race.Level.AIP1!.Transform.Parent!.GetComponent<BoxCollider>()!,
            race.Level.AIP2!.Transform.Parent!.GetComponent<BoxCollider>()!,
        };

        // The boxes are overwritten with a plain unit box, so the fitted size can be recognised
        // even if the scene already had it.
        foreach (var b in boxes)
        {
            b.Center = System.Numerics.Vector3.Zero;
            b.Size = System.Numerics.Vector3.One;
        }

        // With the single frame above this makes 55 frames, just under a second; the 9 frames of
        // the next run bring it to 64, just over.
        race.Run(0.9);
        Assert.All(boxes, b => Assert.Equal(System.Numerics.Vector3.One, b.Size));

        race.Run(0.15);
        Assert.All(boxes, b =>
        {
            Assert.Equal(LevelScript.HitBoxCenter, b.Center);
            Assert.Equal(LevelScript.HitBoxSize, b.Size);
        });
    }

    [Fact]
    public void The_level_length_is_cut_by_0_4_once_and_the_progress_bar_uses_it()
    {
        // This second game is started but no track is chosen, so its level still has the length
        // stored in the scene.
        var game = new Harness.GameHarness().Start();
        float authored = game.Level(0).GetComponent<LevelScript>()!.TotalLength;
        var race = new RaceDriver(track: 1, autoplay: false);
        race.RunUntil(() => race.Level.AIScriptP1!.Started);
        race.Run(1);

        // Cutting the length again, for instance once per racer, would take off 0.8 or more and
        // fail here.
        Assert.Equal(authored - 0.4f, race.Level.TotalLength, 4);
        var slider = race.Ai1.AssignedSlider!;
        // The bar shows the share of the way covered; the small tolerance allows for it being set
        // at a slightly different moment than the distance.
        Assert.Equal(race.Ai1.PF!.DistanceTravelled / race.Ai1.TotalDistance, slider.Value, 0.005f);
    }

    [Fact]
    public void At_the_finish_the_camera_rig_glides_to_the_end_viewpoint_and_rides_along_with_it()
    {
        var race = new RaceDriver(track: 1);
        race.RunUntil(() => race.Player.RaceFinished);
        var rig = race.Level.CameraParent!;
        var end = race.Player.LevelEndCam!;

        // The rig is attached to the end viewpoint at once and then closes the gap: still visibly
        // away after 0.7 s, in place after 1.6 s in total.
        Assert.Same(end, rig.Parent);
        race.Run(0.7);
        Assert.True(System.Numerics.Vector3.Distance(rig.Position, end.Position) > 0.01f, "still on its way");
        race.Run(0.9);
        Assert.True(System.Numerics.Vector3.Distance(rig.Position, end.Position) < 0.001f);
    }

    [Fact]
    public void The_computer_racers_wear_the_drawn_skins()
    {
        var race = new RaceDriver(track: 1, autoplay: false);
        race.RunUntil(() => race.Level.AIScriptP1!.Started);
        var skins = race.Controller.Skins!.AvailableSkins;

        // Each figure is paired with the index drawn for it and with the racer that carries its
        // name.
        foreach (var (figure, look, racer) in new[] { (race.Level.AIP1!, GameController.P2Skin, race.Ai1), (race.Level.AIP2!, GameController.P3Skin, race.Ai2) })
        {
            var materials = figure.Transform.GetChild(0)!.GetComponent<Platform.Rendering.Renderer>()!.Materials;
            // Both material slots must hold the very skin from the list, not merely one of the
            // same colour.
            Assert.Same(skins[look].mat, materials[0]);
            Assert.Same(skins[look].mat, materials[1]);
            Assert.Equal(skins[look].name, racer.Name);
        }
    }

    [Fact]
    public void On_a_car_course_every_driver_wears_its_own_skin_in_the_race_and_in_the_lobby()
    {
        var race = new RaceDriver(track: 1, autoplay: false, beforeStart: g => g.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, 1));
        race.RunUntil(() => race.Level.AIScriptP1!.Started);
        Assert.True(race.Controller.UseCars);
        var roster = race.Controller.Skins!;
        var lobby = race.Controller.SPS!;
        // The seed draws two different cars, so the two drivers must be told apart.
        Assert.NotEqual(GameController.P2Skin, GameController.P3Skin);

        // The torso is the figure's first child; the sleeve lies deeper in the rig and has a
        // material of its own.
        static Platform.Rendering.Renderer Torso(GameObject figure) => figure.Transform.GetChild(0)!.GetComponent<Platform.Rendering.Renderer>()!;
        static Platform.Rendering.Renderer Sleeve(GameObject figure) => figure.Transform.FindPath("Rig/ArmL/Mesh")!.GetComponent<Platform.Rendering.Renderer>()!;

        // The lobby pairs the figures crosswise: the first rival is shown by _3P_P3 and the second
        // by _3P_P2.
        foreach (var (figure, car, shownBy) in new[] { (race.Level.AIP1!, GameController.P2Skin, lobby._3P_P3!), (race.Level.AIP2!, GameController.P3Skin, lobby._3P_P2!) })
        {
            // The drawn index counts cars, and there may be more cars than skins, so it wraps
            // around: with 6 skins, car 8 would wear skin 2.
            var skin = roster.AvailableSkins[car % roster.AvailableSkins.Count].mat!;
            Assert.Same(skin, Torso(figure).Materials[0]);
            Assert.Same(skin, Torso(figure).Materials[1]);
            // The sleeves follow the shirt: the skin's colour, a shade darker, not the figure's own orange.
            var sleeve = Sleeve(figure).Materials[0].Color;
            // A red of 0.5 in the skin should give 0.46 on the sleeve.
            Assert.Equal(skin.Color.R * 0.92f, sleeve.R, 3);
            Assert.Equal(skin.Color.B * 0.92f, sleeve.B, 3);
            // The lobby showed the same driver beside its car.
            Assert.Same(skin, Torso(shownBy).Materials[0]);
        }

        // The player's driver keeps the player's own colours.
        var player = race.Player.Human!.GameObject;
        // The racer template of the shipped scene gives the colours the figure had before any skin
        // was put on.
        var own = Torso(GameHarness.ShippedScene.Templates["racer"]).Materials[0];
        Assert.Equal(own.Color, Torso(player).Materials[0].Color);
        Assert.Empty(race.Game.Errors);
    }
}
