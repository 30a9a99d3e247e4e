/*
 * Checks that a path follower places its object on a path by distance travelled. Course, or a test
 * itself, builds a path object and its followers in code, and MotionRig loads copies of them into
 * a headless runtime. Tests then run frames of 1/60 s and look up the live objects by name to
 * compare position, facing and distance with values worked out from geometry. Changes made after
 * loading have to go to those live objects, not to the ones used for building.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Motion;

public class PathFollowerTests
{
    /// <summary>
    /// Shared by the builder of the circle points and the checks against the circle, so the two
    /// cannot drift apart.
    /// </summary>
    private const float Radius = 5f;

    /// <summary>A course with a path object and a racer that follows it.</summary>
    private static MotionRig Course(Vector3[] points, float speed, EndOfPath end = EndOfPath.Stop, Vector3 pathPosition = default, bool closed = false)
    {
        var pathObject = new GameObject("Path");
        pathObject.Transform.LocalPosition = pathPosition;
        var path = pathObject.AddComponent<PathCreator>();
        path.Points = points;
        path.EndOfPath = end;
        path.Closed = closed;
        var racer = new GameObject("Racer");
        var follower = racer.AddComponent<PathFollower>();
        // Path and racer go into the same load. The live follower then follows the live path,
        // which the tests that move or rebuild that path rely on.
        follower.Path = path;
        follower.Speed = speed;
        return MotionRig.Load(pathObject, racer);
    }

    /// <summary>Points on a quarter circle in the ground plane, from (R, 0, 0) to (0, 0, R).</summary>
    private static Vector3[] QuarterCircle(int count)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Dividing by count - 1 puts the last point exactly at 90 degrees, so count must be at
            // least 2. With 9 points the step is 11.25 degrees, and point 4 lies at 45 degrees,
            // about (3.54, 0, 3.54).
            float a = MathF.PI / 2f * i / (count - 1);
            points[i] = new Vector3(Radius * MathF.Cos(a), 0f, Radius * MathF.Sin(a));
        }
        return points;
    }

    /// <summary>
    /// Expected distance is speed * frames / 60, for example 1.4 * 120 / 60 = 2.8. All four cases
    /// stay short of the path's 10 units, so the handling of its end plays no part.
    /// </summary>
    [Theory]
    [InlineData(1.8f, 60, 1.8f)]
    [InlineData(1.4f, 120, 2.8f)]
    [InlineData(0.6f, 30, 0.3f)]
    [InlineData(3f, 150, 7.5f)]
    public void On_a_straight_path_the_racer_covers_speed_times_time(float speed, int frames, float expected)
    {
        // Unevenly spaced points: distance must still be in world units, not in spline segments.
        var rig = Course(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(0, 0, 10) }, speed, pathPosition: new Vector3(4, 1, 0));
        rig.Frames(frames);

        var follower = rig.Get<PathFollower>("Racer");
        Assert.Equal(expected, follower.DistanceTravelled, 3);
        var p = rig.Find("Racer").Transform.Position;
        // X and Y come from the path object's own position, which shows that the points are taken
        // relative to it.
        Assert.Equal(4f, p.X, 3);
        Assert.Equal(1f, p.Y, 3);
        Assert.Equal(expected, p.Z, 2);
        // Facing along the path (+Z).
        var forward = rig.Find("Racer").Transform.Forward;
        Assert.True(Vector3.Distance(Vector3.UnitZ, forward) < 1e-3f, $"forward {forward}");
    }

    [Fact]
    public void A_quarter_circle_measures_its_arc_length()
    {
        // Speed 0 is enough, because just the measured length matters here.
        var rig = Course(QuarterCircle(9), 0f);
        var path = rig.Get<PathCreator>("Path");
        Assert.Equal(MathF.PI / 2f * Radius, path.Length, 1);
        // The arc is about 7.854 units. Eight straight chords between the nine points would add up
        // to about 7.841, which misses this tolerance, so the length must follow the curve.
        Assert.True(MathF.Abs(path.Length - MathF.PI / 2f * Radius) < 0.01f, $"length {path.Length}");
    }

    /// <summary>
    /// The three cases travel 2, 4.5 and about 2.33 units, all within the arc of about 7.85.
    /// </summary>
    [Theory]
    [InlineData(2f, 60)]
    [InlineData(1.8f, 150)]
    [InlineData(0.7f, 200)]
    public void On_a_curve_the_racer_travels_the_arc_at_its_speed(float speed, int frames)
    {
        var rig = Course(QuarterCircle(9), speed);
        rig.Frames(frames);

        // Worked out from speed and frames rather than read from the follower, so an error in its
        // own distance count would show too.
        float travelled = speed * frames / 60f;
        var racer = rig.Find("Racer").Transform;
        var p = racer.Position;
        // On the circle, at the angle whose arc is the distance travelled.
        Assert.True(MathF.Abs(new Vector2(p.X, p.Z).Length() - Radius) < 0.01f, $"off the circle: {p}");
        // On a circle around the origin the angle times the radius is the arc covered from the
        // first point, which lies at angle 0.
        float angle = MathF.Atan2(p.Z, p.X);
        Assert.True(MathF.Abs(angle * Radius - travelled) < 0.02f, $"arc {angle * Radius}, expected {travelled}");
        // Facing along the tangent of the circle there.
        var tangent = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
        // A dot product above 0.999 between unit vectors allows a deviation of roughly 2.5
        // degrees.
        Assert.True(Vector3.Dot(tangent, racer.Forward) > 0.999f, $"forward {racer.Forward}, tangent {tangent}");
        Assert.True(Vector3.Dot(Vector3.UnitY, racer.Up) > 0.999f);
    }

    /// <summary>
    /// 180 frames at speed 5 make 15 units on a path of 10. Only the placement is held at the end;
    /// the distance itself is not clamped.
    /// </summary>
    [Fact]
    public void At_the_end_of_a_stopping_path_the_racer_stays_at_the_end_while_its_distance_keeps_growing()
    {
        var rig = Course(new[] { Vector3.Zero, new Vector3(10, 0, 0) }, 5f);
        rig.Frames(180);

        Assert.Equal(15f, rig.Get<PathFollower>("Racer").DistanceTravelled, 2);
        var p = rig.Find("Racer").Transform.Position;
        Assert.Equal(10f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        // Still facing along the path at its end.
        Assert.True(Vector3.Dot(Vector3.UnitX, rig.Find("Racer").Transform.Forward) > 0.999f);
    }

    [Fact]
    public void On_a_looping_path_the_racer_starts_again_from_the_beginning()
    {
        var rig = Course(new[] { Vector3.Zero, new Vector3(10, 0, 0) }, 5f, EndOfPath.Loop);
        rig.Frames(150); // 12.5 units: 2.5 into the second lap

        Assert.Equal(2.5f, rig.Find("Racer").Transform.Position.X, 2);
    }

    /// <summary>
    /// Speed is 0 because the test queries the path directly rather than through the racer.
    /// </summary>
    [Fact]
    public void A_closed_loop_comes_back_round_to_its_first_point()
    {
        var square = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4) };
        var rig = Course(square, 0f, EndOfPath.Loop, closed: true);
        var path = rig.Get<PathCreator>("Path");
        // The closing segment counts: longer than the open three sides' 12 units.
        Assert.True(path.Length > 14f, $"length {path.Length}");
        // In a closed loop the full length and distance 0 are the same place, here the origin.
        Assert.True(Vector3.Distance(Vector3.Zero, path.PointAtDistance(path.Length)) < 1e-3f);
        // Beyond the length the distance wraps, so one unit into the second lap matches one unit
        // into the first.
        Assert.True(Vector3.Distance(path.PointAtDistance(1f), path.PointAtDistance(path.Length + 1f)) < 1e-3f);
    }

    [Fact]
    public void A_disabled_follower_neither_moves_nor_counts_distance()
    {
        var rig = Course(new[] { Vector3.Zero, new Vector3(10, 0, 0) }, 2f);
        rig.Frames(30);
        var follower = rig.Get<PathFollower>("Racer");
        float before = follower.DistanceTravelled;
        var at = rig.Find("Racer").Transform.Position;

        // Disabled after 30 frames at speed 2, when the racer is about 1 unit along, so there is
        // movement to stop.
        follower.Enabled = false;
        rig.Frames(60);

        Assert.Equal(before, follower.DistanceTravelled);
        Assert.Equal(at, rig.Find("Racer").Transform.Position);
        // Guards the two equalities above, which would also hold for a racer that had never moved.
        Assert.True(before > 0.9f);
    }

    /// <summary>
    /// The speed is 0, so the written distance is the one thing that can move the racer. The first
    /// frame lets it settle at the start, and the next must notice the change although nothing was
    /// travelled.
    /// </summary>
    [Fact]
    public void A_distance_written_by_the_game_places_the_racer_there_on_the_next_frame()
    {
        var rig = Course(new[] { Vector3.Zero, new Vector3(10, 0, 0) }, 0f);
        rig.Frames(1);
        rig.Get<PathFollower>("Racer").DistanceTravelled = 6f;
        rig.Frames(1);

        Assert.Equal(6f, rig.Find("Racer").Transform.Position.X, 3);
    }

    /// <summary>
    /// The ways in which a follower's correct place, or its actual one, can change while it rests.
    /// The enum is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Disturbance { PathMoved, FollowerMovedByGame, HolderMoved, PathRemeasured, DistanceWritten }

    /// <summary>
    /// Each disturbance runs for both kinds of rest, since standing still at speed 0 and being held
    /// at the end while the distance grows can be recognised by different conditions. A follower
    /// that skips work at rest must still notice all of these changes.
    /// </summary>
    [Theory]
    [InlineData(Disturbance.PathMoved, false)]
    [InlineData(Disturbance.FollowerMovedByGame, false)]
    [InlineData(Disturbance.HolderMoved, false)]
    [InlineData(Disturbance.PathRemeasured, false)]
    [InlineData(Disturbance.DistanceWritten, false)]
    [InlineData(Disturbance.PathMoved, true)]
    [InlineData(Disturbance.FollowerMovedByGame, true)]
    [InlineData(Disturbance.HolderMoved, true)]
    [InlineData(Disturbance.PathRemeasured, true)]
    [InlineData(Disturbance.DistanceWritten, true)]
    public void A_resting_follower_is_put_back_on_its_path_point_whatever_moved(Disturbance disturbance, bool pastTheEnd)
    {
        // Resting: a coin standing on its path, or a cannon ball still travelling past the end of a path that stops
        // there (so it is held at the end point, frame after frame).
        var pathObject = new GameObject("Path");
        var path = pathObject.AddComponent<PathCreator>();
        path.Points = new[] { Vector3.Zero, new Vector3(10, 0, 0) };
        var holder = new GameObject("Holder");
        var coin = new GameObject("Coin");
        // The holder gives the coin a parent, so its world position can change without anyone
        // writing to the coin itself.
        coin.Transform.SetParent(holder.Transform, keepWorld: false);
        var follower = coin.AddComponent<PathFollower>();
        follower.Path = path;
        // 10.5 is already beyond the 10-unit path, and speed 3 adds 0.05 each frame, so the
        // distance changes while the place stays at 10.
        follower.DistanceTravelled = pastTheEnd ? 10.5f : 4f;
        follower.Speed = pastTheEnd ? 3f : 0f;
        var rig = MotionRig.Load(pathObject, holder);
        var live = rig.Find("Holder/Coin").Transform;
        // Several frames bring the follower to rest before the disturbance, so the single frame
        // afterwards tests how it leaves that state.
        rig.Frames(3);
        float rest = pastTheEnd ? 10f : 4f;
        Assert.True(Vector3.Distance(new Vector3(rest, 0, 0), live.Position) < 1e-3f, $"at {live.Position}");

        var expected = new Vector3(rest, 0, 0);
        switch (disturbance)
        {
            case Disturbance.PathMoved:
                rig.Find("Path").Transform.Position = new Vector3(0, 0, 5);
                // The path's points move with its object, so the target shifts by the same 5 units
                // along Z.
                expected = new Vector3(rest, 0, 5);
                break;
            case Disturbance.FollowerMovedByGame:
                // The expected place stays as it was: the follower has to overwrite a position set
                // from outside.
                live.Position = new Vector3(-3, 2, 1);
                break;
            case Disturbance.HolderMoved:
                // Lifts the coin by 7 as a child, yet the path has not moved, so its world
                // position must return to the same point.
                rig.Find("Holder").Transform.Position = new Vector3(0, 7, 0);
                break;
            case Disturbance.PathRemeasured:
                var livePath = rig.Get<PathCreator>("Path");
                livePath.Points = new[] { new Vector3(0, 0, 0), new Vector3(0, 10, 0) };
                // Measures the path again from the new points. It is still 10 units long but runs
                // up Y, so the rest distance stays the same and only the direction changes.
                livePath.Rebuild();
                expected = new Vector3(0, rest, 0);
                break;
            case Disturbance.DistanceWritten:
                // The cannon throws its ball again: back to the start, whose place on the path it has not been at.
                rig.Get<PathFollower>("Holder/Coin").DistanceTravelled = 0f;
                // The moving case travels one frame from 0 before it is checked, which is 3 / 60 =
                // 0.05 units. The standing case has speed 0 and stays at the start.
                expected = new Vector3(pastTheEnd ? 3f / 60f : 0f, 0, 0);
                break;
        }
        rig.Frames(1);

        Assert.True(Vector3.Distance(expected, live.Position) < 1e-3f, $"at {live.Position}, not {expected}");
    }

    /// <summary>
    /// Points is left unset here, so the path must take its shape from its three children.
    /// </summary>
    [Fact]
    public void Control_points_can_be_the_children_of_the_path_object_and_ride_with_its_placement()
    {
        var pathObject = new GameObject("Path");
        pathObject.Transform.LocalPosition = new Vector3(0, 2, 0);
        pathObject.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // local +Z becomes world +X
        pathObject.AddComponent<PathCreator>();
        foreach (var z in new[] { 0f, 3f, 8f })
        {
            var point = new GameObject("P" + z);
            point.Transform.LocalPosition = new Vector3(0, 0, z);
            // With keepWorld false the local position set above survives the parenting, so the
            // point lies at z along the path object's own axis.
            point.Transform.SetParent(pathObject.Transform, keepWorld: false);
        }
        var racer = new GameObject("Racer");
        var follower = racer.AddComponent<PathFollower>();
        follower.Path = pathObject.GetComponent<PathCreator>();
        follower.Speed = 3f;
        var rig = MotionRig.Load(pathObject, racer);
        rig.Frames(60);

        var path = rig.Get<PathCreator>("Path");
        Assert.Equal(3, path.ControlPointCount);
        // The children lie on one line from 0 to 8, and moving or turning the path object does not
        // change that length.
        Assert.Equal(8f, path.Length, 3);
        var p = rig.Find("Racer").Transform.Position;
        // 60 frames at speed 3 cover 3 units. The turn points them along +X, and the path object's
        // height adds 2.
        Assert.True(Vector3.Distance(new Vector3(3, 2, 0), p) < 1e-2f, $"at {p}");
    }

    [Fact]
    public void Offsets_and_turning_off_rotation_change_only_the_placement_asked_for()
    {
        var pathObject = new GameObject("Path");
        var path = pathObject.AddComponent<PathCreator>();
        path.Points = new[] { Vector3.Zero, new Vector3(10, 0, 0) };
        var coin = new GameObject("Coin");
        // A turn of the coin's own that following the path would overwrite; with FollowRotation
        // off it must still read 90 afterwards.
        coin.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var follower = coin.AddComponent<PathFollower>();
        follower.Path = path;
        follower.DistanceTravelled = 4f;
        follower.FollowRotation = false;
        var flag = new GameObject("Flag");
        var flagFollower = flag.AddComponent<PathFollower>();
        flagFollower.Path = path;
        flagFollower.DistanceTravelled = 2f;
        // Measured in the directions of the path at that point, not along the world axes, which
        // would give (3, 0.5, 0) instead of (2, 0.5, -1).
        flagFollower.Offset = new Vector3(1, 0.5f, 0); // one unit to the right of travel, half up
        // Added on top of the path's facing. Used in its place, a 90 degree turn would leave the
        // flag facing +X.
        flagFollower.RotationOffset = new Vector3(0, 90, 0);
        var rig = MotionRig.Load(pathObject, coin, flag);
        rig.Frames(1);

        var c = rig.Find("Coin").Transform;
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), c.Position) < 1e-3f);
        Assert.Equal(90f, c.LocalEulerAngles.Z, 2);

        var f = rig.Find("Flag").Transform;
        // Travel is +X, so the path's right is -Z (forward +X, up +Y).
        Assert.True(Vector3.Distance(new Vector3(2, 0.5f, -1), f.Position) < 1e-3f, $"at {f.Position}");
        // Facing along +X and then turned a further 90 degrees about up: facing -Z.
        Assert.True(Vector3.Dot(-Vector3.UnitZ, f.Forward) > 0.999f, $"forward {f.Forward}");
    }

    [Fact]
    public void Following_a_path_allocates_nothing_per_frame()
    {
        var rig = Course(QuarterCircle(9), 0.5f);
        // The 30 frames run first as a warm-up, so that one-time work at the start is not counted.
        // Together with a first window of 120 they cover 1.25 units of the arc, so the racer is
        // really moving while it is measured.
        var (allocated, _) = Allocations.Fewest(() => rig.Frames(30), () => rig.Frames(120));
        Assert.Equal(0, allocated);
    }
}
