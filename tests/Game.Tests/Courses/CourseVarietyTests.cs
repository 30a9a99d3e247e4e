using System.Globalization;
using HazardSprint.Game.Course;
using HazardSprint.Game.Race;
using HazardSprint.Game.Race.Relays;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using Xunit.Abstractions;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// Two neighbouring levels never play alike. A course is read as a player meets it: its length, its hazards in
/// order with the spacing between them, where along the course they crowd, and the kinds of ground on the way
/// (climb, beams, gravel, hills and ramps, bridges, hazards on a deck). Neighbours are alike when they are raced the
/// same way (both on foot or both by car), are of about the same length, carry about as many hazards, crowd them in
/// the same part of the course at the same spacing and lead over the same kinds of ground.
/// </summary>
public class CourseVarietyTests(ITestOutputHelper output)
{
    /// <summary>What a player notices of a course.</summary>
    public sealed record Rhythm(bool Car, float Length, float[] Hazards, string[] Grounds)
    {
        /// <summary>Where the hazards crowd: their mean place along the course, from 0 (the start) to 1 (the finish).</summary>
        public float Centre => Hazards.Length == 0 ? 0.5f : Hazards.Average() / Length;

        /// <summary>
        /// The spacing between consecutive hazards: the mean gap between their centres, the share of gaps that are
        /// back to back (up to 7 units, fading out by 8.5) and the share that are far apart (from 17 units, fading
        /// in from 14). The shares fade rather than step, so a course laid a little longer keeps its figures.
        /// </summary>
        public (float Mean, float Tight, float Far) Spacing()
        {
            if (Hazards.Length < 2) return (0f, 0f, 0f);
            var gaps = Hazards.Skip(1).Zip(Hazards, (next, previous) => next - previous).ToArray();
            return (gaps.Average(), gaps.Average(g => Math.Clamp((8.5f - g) / 1.5f, 0f, 1f)), gaps.Average(g => Math.Clamp((g - 14f) / 3f, 0f, 1f)));
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{(Car ? "car" : "foot")} length {Length:F0} hazards {Hazards.Length} centre {Centre:F2} gap {Spacing().Mean:F1} tight {Spacing().Tight:F2} far {Spacing().Far:F2} ground {string.Join(",", Grounds)}");
    }

    /// <summary>Whether two courses play alike (see the class summary).</summary>
    public static bool Alike(Rhythm a, Rhythm b)
    {
        if (a.Car != b.Car) return false;
        if (MathF.Abs(a.Length - b.Length) > 0.15f * MathF.Max(a.Length, b.Length)) return false;
        if (Math.Abs(a.Hazards.Length - b.Hazards.Length) > 1) return false;
        if (MathF.Abs(a.Centre - b.Centre) > 0.12f) return false;
        var (sa, sb) = (a.Spacing(), b.Spacing());
        if (MathF.Abs(sa.Mean - sb.Mean) > 0.2f * MathF.Max(sa.Mean, sb.Mean)) return false;
        if (MathF.Abs(sa.Tight - sb.Tight) > 0.25f || MathF.Abs(sa.Far - sb.Far) > 0.25f) return false;
        return a.Grounds.SequenceEqual(b.Grounds);
    }

    /// <summary>The rhythm of a shipped course.</summary>
    public static Rhythm Read(GameObject level)
    {
        var script = level.GetComponent<LevelScript>()!;
        float Along(Transform t) => level.Transform.InverseTransformPoint(t.Position).Z;

        var hazards = new List<float>();
        var grounds = new SortedSet<string>(StringComparer.Ordinal);
        var behaviours = new List<Behaviour>();
        level.GetComponentsInChildren(behaviours, includeInactive: true);
        foreach (var b in behaviours)
        {
            if (b is HammerScript or CannonObstacle or SimpleRotationBarScript or RotatorScript)
            {
                hazards.Add(Along(b.Transform));
                if (level.Transform.InverseTransformPoint(b.Transform.Position).Y > 0.3f) grounds.Add("deck");
            }
        }

        var course = level.Transform.Find("Course")!;
        for (int i = 0; i < course.ChildCount; i++)
        {
            string name = course.GetChild(i)!.GameObject.Name;
            foreach (var (prefix, ground) in new[] { ("Climb", "climb"), ("Beam", "beams"), ("Gravel", "gravel"), ("HillTop", "hill"), ("RampTop", "ramp"), ("Bridge", "bridge") })
                if (name.StartsWith(prefix, StringComparison.Ordinal)) grounds.Add(ground);
        }

        hazards.Sort();
        bool car = level.GetComponent<OnEnableDisableEvents>() is { } relay && relay.OnEnableEvents.Actions.Any(a => a.Operation == "setUseCars" && a.Argument.Bool);
        return new Rhythm(car, script.TotalLength, hazards.ToArray(), grounds.ToArray());
    }

    [Fact]
    public void No_two_neighbouring_levels_play_alike()
    {
        var game = new GameHarness().Start();
        var levels = game.Controller.LevelsParent!.Levels.Select(Read).ToArray();
        Assert.Equal(60, levels.Length);
        for (int i = 0; i < levels.Length; i++) output.WriteLine($"level {i,2}: {levels[i]}");

        var alike = Enumerable.Range(1, levels.Length - 1).Where(i => Alike(levels[i - 1], levels[i])).Select(i => $"{i - 1} and {i}").ToList();
        Assert.True(alike.Count == 0, "neighbouring levels play alike: " + string.Join("; ", alike));
    }

    [Theory]
    [InlineData(14)]
    [InlineData(33)]
    [InlineData(52)]
    public void A_course_laid_again_a_little_longer_or_with_its_hazards_nudged_plays_alike(int level)
    {
        // A deliberately repeated plan: the same pieces in the same order, every run a twentieth longer; or the
        // same course with each hazard half a unit forward or back.
        var game = new GameHarness().Start();
        var course = Read(game.Level(level));
        var stretched = course with { Length = course.Length * 1.05f, Hazards = course.Hazards.Select(z => z * 1.05f).ToArray() };
        var nudged = course with { Hazards = course.Hazards.Select((z, i) => z + (i % 2 == 0 ? 0.5f : -0.5f)).ToArray() };

        Assert.True(Alike(course, stretched), $"{course} against {stretched}");
        Assert.True(Alike(course, nudged), $"{course} against {nudged}");
    }

    [Fact]
    public void Courses_differ_by_the_way_they_are_raced_their_length_their_crowding_their_spacing_or_their_ground()
    {
        var course = new Rhythm(false, 80f, [10f, 22f, 34f, 46f, 58f], ["beams", "climb"]);
        Assert.True(Alike(course, course with { Hazards = [11f, 23f, 33f, 47f, 57f] }));

        Assert.False(Alike(course, course with { Car = true }));
        Assert.False(Alike(course, course with { Length = 100f }));
        Assert.False(Alike(course, course with { Hazards = [10f, 22f, 34f] }));
        Assert.False(Alike(course, course with { Hazards = [40f, 46f, 52f, 58f, 64f] }), "the same hazards crowded back to back late on");
        Assert.False(Alike(course, course with { Hazards = [10f, 16f, 22f, 28f, 58f] }), "hazards back to back, then one alone");
        Assert.False(Alike(course, course with { Hazards = [4f, 22f, 40f, 58f, 76f] }), "hazards spread far apart");
        Assert.False(Alike(course, course with { Grounds = ["beams", "bridge", "climb"] }));
    }

    private static readonly string[] HazardNames = ["hammer", "cannon", "bar", "rotator"];

    /// <summary>
    /// A course's pieces in the order a player meets them: each hazard by kind (on a deck "^", on a bridge "~") and
    /// each stretch of special ground (climb, beams, gravel, hill, ramp, bridge), with "car:" before every piece
    /// of a car level.
    /// </summary>
    public static List<string> Pieces(GameObject level)
    {
        float Along(Transform t) => level.Transform.InverseTransformPoint(t.Position).Z;
        var course = level.Transform.Find("Course")!;
        var bridges = new List<float>();
        var pieces = new List<(float Z, string Piece)>();
        for (int i = 0; i < course.ChildCount; i++)
        {
            var child = course.GetChild(i)!;
            string name = child.GameObject.Name;
            foreach (var (prefix, ground) in new[] { ("Climb", "climb"), ("Beam", "beams"), ("Gravel", "gravel"), ("HillTop", "hill"), ("RampTop", "ramp"), ("Bridge", "bridge") })
                if (name.StartsWith(prefix, StringComparison.Ordinal)) pieces.Add((Along(child), ground));
            if (name.StartsWith("Bridge", StringComparison.Ordinal)) bridges.Add(Along(child));
        }

        var behaviours = new List<Behaviour>();
        level.GetComponentsInChildren(behaviours, includeInactive: true);
        foreach (var b in behaviours)
        {
            string? kind = b switch { HammerScript => "hammer", CannonObstacle => "cannon", SimpleRotationBarScript => "bar", RotatorScript => "rotator", _ => null };
            if (kind is null) continue;
            float z = Along(b.Transform);
            bool deck = level.Transform.InverseTransformPoint(b.Transform.Position).Y > 0.3f;
            pieces.Add((z + 0.01f, kind + (deck ? "^" : "") + (bridges.Any(x => MathF.Abs(x - z) < 2.5f) ? "~" : "")));
        }

        bool car = Read(level).Car;
        var order = new List<string>();
        foreach (var (_, piece) in pieces.OrderBy(p => p.Z))
        {
            string named = (car ? "car:" : "") + piece;
            // A ground laid in several parts (the beams, a bridge's deck and posts) is one piece; a bridge carrying a hazard is the hazard's.
            if (order.Count > 0 && order[^1] == named && !HazardNames.Any(h => piece.StartsWith(h, StringComparison.Ordinal))) continue;
            if (piece.EndsWith('~') && order.Count > 0 && order[^1] == (car ? "car:" : "") + "bridge") order.RemoveAt(order.Count - 1);
            order.Add(named);
        }

        return order;
    }

    [Fact]
    public void Each_of_the_first_ten_levels_brings_something_the_levels_before_it_had_not()
    {
        var game = new GameHarness().Start();
        var levels = game.Controller.LevelsParent!.Levels.Take(10).Select(Pieces).ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var stale = new List<string>();
        for (int i = 0; i < levels.Count; i++)
        {
            // What a player notices as new: a piece, or two pieces one after the other, never met before.
            var features = levels[i].Concat(levels[i].Zip(levels[i].Skip(1), (a, b) => a + " then " + b)).ToList();
            var fresh = features.Where(f => !seen.Contains(f)).ToList();
            output.WriteLine($"level {i + 1,2}: {string.Join(" ", levels[i])}  new: {string.Join(", ", fresh)}");
            if (fresh.Count == 0) stale.Add($"level {i + 1}");
            seen.UnionWith(features);
        }

        Assert.True(stale.Count == 0, "levels with nothing new: " + string.Join(", ", stale));
        var repeats = levels.Select(l => string.Join(" ", l)).GroupBy(s => s).Where(g => g.Count() > 1).ToList();
        Assert.True(repeats.Count == 0, "two of the first ten levels run the same sequence of pieces");
    }
}
