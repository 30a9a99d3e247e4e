using System.Globalization;
using System.Numerics;
using System.Text;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// What hits a racer is the pieces' colliders, not their looks: every collider of the course pieces, the coin, the
/// racer and the cars (its object, kind, trigger flag, shape and place in its piece) matches the list kept beside
/// this test. A change of look leaves the list alone; a change of what hits is a deliberate edit of the list.
/// </summary>
public class PieceColliderTests
{
    private static readonly string ListFile = System.IO.Path.Combine(AppContext.BaseDirectory, "Courses", "piece-colliders.txt");

    [Fact]
    public void Every_piece_keeps_the_colliders_on_the_list()
    {
        var expected = File.ReadAllLines(ListFile).Where(line => line.Length > 0 && !line.StartsWith('#')).ToList();
        var actual = Describe(GameHarness.ShippedScene.Templates);
        var missing = expected.Except(actual).ToList();
        var added = actual.Except(expected).ToList();
        Assert.True(missing.Count == 0 && added.Count == 0,
            "Colliders differ from the list.\nGone or changed:\n" + string.Join("\n", missing) + "\nNew or changed:\n" + string.Join("\n", added));
    }

    /// <summary>One line per collider of the pieces: template, object path, kind, trigger, centre, shape, and its place in the piece.</summary>
    public static List<string> Describe(IReadOnlyDictionary<string, GameObject> templates)
    {
        var lines = new List<string>();
        foreach (var (name, root) in templates.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            if (!IsPiece(name)) continue;
            var colliders = new List<Collider>();
            root.GetComponentsInChildren(colliders, includeInactive: true);
            var toPiece = Matrix4x4.Invert(root.Transform.WorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
            foreach (var c in colliders)
            {
                var shape = c switch
                {
                    BoxCollider box => "size " + V(box.Size),
                    SphereCollider sphere => "radius " + F(sphere.Radius),
                    CapsuleCollider capsule => "radius " + F(capsule.Radius) + " height " + F(capsule.Height),
                    _ => c.GetType().Name,
                };
                var m = c.Transform.WorldMatrix * toPiece;
                var place = new StringBuilder();
                foreach (var value in new[] { m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33, m.M41, m.M42, m.M43 }) place.Append(' ').Append(F(value));
                lines.Add($"{name} {PathIn(root, c.GameObject)} {c.GetType().Name} trigger {c.IsTrigger} centre {V(c.Center)} {shape} at{place}");
            }
        }

        return lines;
    }

    private static bool IsPiece(string template) =>
        template.StartsWith("hazards/", StringComparison.Ordinal) || template.StartsWith("course/", StringComparison.Ordinal)
        || template is "coin" or "racer" || template.StartsWith("car", StringComparison.Ordinal);

    private static string PathIn(GameObject root, GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t is not null && t != root.Transform; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return parts.Count == 0 ? "." : string.Join('/', parts);
    }

    private static string V(Vector3 v) => $"({F(v.X)},{F(v.Y)},{F(v.Z)})";

    // Rounded so that float noise in rotations does not count as a change; -0 is 0.
    private static string F(float value)
    {
        var rounded = MathF.Round(value, 3);
        return (rounded == 0f ? 0f : rounded).ToString("0.###", CultureInfo.InvariantCulture);
    }
}
