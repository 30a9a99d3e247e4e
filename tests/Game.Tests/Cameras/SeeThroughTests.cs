using System.Numerics;
using HazardSprint.Game.Race;
using HazardSprint.Game.Race.Cameras;
using HazardSprint.Game.Tests.Harness;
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
        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf, seconds: 6);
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

    [Fact]
    public void A_piece_passing_right_in_front_of_the_lens_is_left_out_of_the_picture_until_it_has_passed()
    {
        var race = new RaceDriver(track: 0, autoplay: false);
        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf, seconds: 6);
        var camera = race.Level.CameraParent!.GetChild(0)!;
        var fader = camera.GetComponent<SeeThroughOccluders>()!;
        var tree = race.Level.Transform.Find("Course")!.Find("Tree0")!;
        var crown = tree.GetComponent<Renderer>()!;
        var away = tree.Position;
        var body = race.Player.Transform.GetChild(0)!.GetComponent<HazardSprint.Platform.Physics.BoxCollider>()!;
        var target = body.Transform.TransformPoint(body.Center);
        var faded = new List<HazardSprint.Platform.Core.GameObject>();

        // Just before the lens: not drawn at all, so it covers nothing.
        tree.Position = Vector3.Lerp(camera.Position, target, 0.12f) - new Vector3(0f, 0.5f * tree.LossyScale.Y, 0f);
        race.Run(0.05);
        Assert.Equal(1, fader.FadedCount);
        fader.GetFaded(faded);
        Assert.Empty(faded);
        Assert.Equal(0f, crown.Materials[0].Color.A);

        // Further along the line of sight: see-through.
        tree.Position = Vector3.Lerp(camera.Position, target, 0.6f);
        race.Run(0.05);
        Assert.InRange(crown.Materials[0].Color.A, 0.1f, 0.5f);
        fader.GetFaded(faded);
        Assert.Single(faded);

        tree.Position = away;
        race.Run(0.05);
        Assert.Equal(0, fader.FadedCount);
        Assert.Equal(1f, crown.Materials[0].Color.A);
    }

    [Fact]
    public void A_member_that_swings_into_the_line_of_sight_fades_though_the_part_it_belongs_to_stands_still()
    {
        var race = new RaceDriver(track: 0, autoplay: false);
        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf, seconds: 6);
        var camera = race.Level.CameraParent!.GetChild(0)!;
        var fader = camera.GetComponent<SeeThroughOccluders>()!;
        var tree = race.Level.Transform.Find("Course")!.Find("Tree0")!;
        var trunk = tree.GetChild(0)!;
        var rest = trunk.Position;
        var treeAt = tree.Position;
        var body = race.Player.Transform.GetChild(0)!.GetComponent<HazardSprint.Platform.Physics.BoxCollider>()!;
        race.Run(0.5);
        Assert.Equal(0, fader.FadedCount);

        // Only the trunk moves, as a hammer's head swings below its standing arm: the part's box must follow it.
        trunk.Position = Vector3.Lerp(camera.Position, body.Transform.TransformPoint(body.Center), 0.6f);
        race.Run(0.05);
        Assert.Equal(treeAt, tree.Position);
        Assert.Equal(1, fader.FadedCount);
        Assert.True(tree.GetComponent<Renderer>()!.Materials[0].Color.A < 0.5f);

        trunk.Position = rest;
        race.Run(0.05);
        Assert.Equal(0, fader.FadedCount);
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

    /// <summary>A box 4 long, half a unit high and one deep, turned a quarter round the vertical and set at x 10: it spans x 9.5 to 10.5, y -0.25 to 0.25, z -2 to 2.</summary>
    private static readonly Matrix4x4 TurnedBox = Matrix4x4.CreateScale(4f, 0.5f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);

    [Theory]
    [InlineData(10f, 0f, -5f, 10f, 0f, 5f, true)]     // along its length, through the middle
    [InlineData(9f, 0f, 1.9f, 11f, 0f, 1.9f, true)]   // across, just inside its end
    [InlineData(9f, 0f, 2.1f, 11f, 0f, 2.1f, false)]  // across, just past its end
    [InlineData(10f, 0.3f, -5f, 10f, 0.3f, 5f, false)] // over its top
    [InlineData(10.4f, 0f, -5f, 10.4f, 0f, 5f, true)] // inside its depth
    [InlineData(10.6f, 0f, -5f, 10.6f, 0f, 5f, false)] // beside it
    [InlineData(10f, 0f, 2.5f, 10f, 0f, 5f, false)]   // past it, pointing away
    public void The_line_of_sight_test_follows_the_box_placement(float ax, float ay, float az, float bx, float by, float bz, bool hits)
    {
        Assert.Equal(hits, SeeThroughOccluders.SegmentHitsUnitBox(TurnedBox, new(ax, ay, az), new(bx, by, bz)));
    }

    [Fact]
    public void A_flattened_box_never_blocks_the_view()
    {
        var flat = Matrix4x4.CreateScale(0f) * Matrix4x4.CreateTranslation(0f, 0f, 0f);
        Assert.False(SeeThroughOccluders.SegmentHitsUnitBox(flat, new(0f, 0f, -2f), new(0f, 0f, 2f)));
    }

    [Fact]
    public void Skewed_and_turned_boxes_are_met_where_the_inverted_placement_says()
    {
        // Boxes under a stretched parent are skewed; every answer must match the segment carried into the box's
        // own space by the inverted placement.
        var random = new Random(5);
        int hits = 0, checkedCases = 0;
        for (int i = 0; i < 400; i++)
        {
            var child = Matrix4x4.CreateScale(Next(0.2f, 3f), Next(0.2f, 3f), Next(0.2f, 3f))
                        * Matrix4x4.CreateFromYawPitchRoll(Next(-3f, 3f), Next(-3f, 3f), Next(-3f, 3f))
                        * Matrix4x4.CreateTranslation(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f));
            var parent = Matrix4x4.CreateScale(Next(0.3f, 2f), Next(0.3f, 2f), Next(0.3f, 2f))
                         * Matrix4x4.CreateFromYawPitchRoll(Next(-3f, 3f), 0f, 0f)
                         * Matrix4x4.CreateTranslation(Next(-2f, 2f), 0f, Next(-2f, 2f));
            var world = child * parent;
            // Segments across the box's neighbourhood, about half of them through it.
            var across = new Vector3(Next(-3f, 3f), Next(-3f, 3f), Next(-3f, 3f));
            var a = world.Translation + across;
            var b = world.Translation - across + new Vector3(Next(-1.5f, 1.5f), Next(-1.5f, 1.5f), Next(-1.5f, 1.5f));
            Assert.True(Matrix4x4.Invert(world, out var inverse));
            var p = Vector3.Transform(a, inverse);
            var q = Vector3.Transform(b, inverse);
            // Cases within a hair of an edge could go either way in rounding; the rest must agree.
            if (!Clear(p, q, out bool expected)) continue;
            checkedCases++;
            if (expected) hits++;
            Assert.Equal(expected, SeeThroughOccluders.SegmentHitsUnitBox(world, a, b));
        }
        Assert.InRange(hits, 40, checkedCases - 40);

        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
    }

    /// <summary>
    /// Whether the segment from p to q meets the unit box, worked out by sampling it finely: the deepest point's
    /// distance outside the box (negative inside). False when that lies within a hair of the surface.
    /// </summary>
    private static bool Clear(Vector3 p, Vector3 q, out bool inside)
    {
        float deepest = float.MaxValue;
        for (int i = 0; i <= 25000; i++)
        {
            var x = Vector3.Lerp(p, q, i / 25000f);
            deepest = MathF.Min(deepest, MathF.Max(MathF.Abs(x.X), MathF.Max(MathF.Abs(x.Y), MathF.Abs(x.Z))) - 0.5f);
        }
        inside = deepest < 0f;
        return MathF.Abs(deepest) > 0.01f;
    }
}
