using System.Numerics;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Race;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Tests.Cameras;

/// <summary>A piece of the course that comes between the race camera and the player's racer turns see-through, and solid again once it has gone.</summary>
public class SeeThroughTests
{
    [Fact]
    public void A_piece_in_the_line_of_sight_fades_and_comes_back_when_it_moves_away()
    {
        var race = new RaceDriver(track: 0, autoplay: false);
        race.RunUntil(() => race.Game.Find("UI/HoldToMove").ActiveSelf, seconds: 6);
        var camera = race.Level.CameraParent!.GetChild(0)!;
        var fader = camera.GetComponent<SeeThroughOccluders>()!;
        var tree = race.Level.Transform.Find("Course")!.Find("Tree0")!;
        var renderer = tree.GetComponent<Renderer>()!;
        var away = tree.Position;
        Assert.Equal(0, fader.FadedCount);

        tree.Position = Vector3.Lerp(camera.Position, race.Player.Transform.Position + new Vector3(0, 0.6f, 0), 0.5f);
        race.Run(0.05);
        Assert.Equal(1, fader.FadedCount);
        Assert.True(renderer.Materials[0].Color.A < 0.5f);
        Assert.True(tree.GetChild(0)!.GetComponent<Renderer>()!.Materials[0].Color.A < 0.5f, "the trunk fades with its tree");

        tree.Position = away;
        race.Run(0.05);
        Assert.Equal(0, fader.FadedCount);
        Assert.Equal(1f, renderer.Materials[0].Color.A);
    }

    [Theory]
    [InlineData(0f, 0f, -2f, 0f, 0f, 2f, true)]      // straight through
    [InlineData(0.6f, 0f, -2f, 0.6f, 0f, 2f, false)] // beside it
    [InlineData(0f, 0f, -2f, 0f, 0f, -0.6f, false)]  // stops short of it
    [InlineData(-2f, -2f, -2f, 2f, 2f, 2f, true)]    // corner to corner
    public void The_line_of_sight_test_meets_a_unit_box(float ax, float ay, float az, float bx, float by, float bz, bool hits)
    {
        Assert.Equal(hits, SeeThroughOccluders.SegmentHitsUnitBox(Matrix4x4.Identity, new(ax, ay, az), new(bx, by, bz)));
    }
}
