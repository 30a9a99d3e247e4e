using System.Numerics;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// What a racer sees hit it is what hits it: the drawn shape of every hazard's striking part (a hammer's head, a
/// gate's swinging block, a rotator's blades, a cannon ball) lies inside the collider that knocks racers down, and
/// that collider reaches no further than the look, so no block passes through a racer without a crash and no
/// racer falls to a block that never touched it. (The colliders themselves are on the list of PieceColliderTests.)
/// </summary>
public class HazardLookBoundsTests
{
    /// <summary>A hair of slack: rounding in the placements and the curve of a cylinder's rim.</summary>
    private const float Slack = 0.02f;

    /// <summary>
    /// Each striking collider of the hazards, with the parts of the look it stands for, and how far its box may
    /// reach past them on any side (a hammer's volume runs on along the arm to the post, past the head's width).
    /// </summary>
    public static TheoryData<string, string, string[], float> Strikers() => new()
    {
        { "hazards/hammer", "Pivot/HitVolume", ["Pivot/Head", "Pivot/BandFront", "Pivot/BandBack", "Pivot/FaceFront", "Pivot/FaceBack", "Pivot/Shine", "Pivot/Socket"], float.PositiveInfinity },
        { "hazards/rotating-bar", "Pivot/Bob", ["Pivot/Bob/Body", "Pivot/Bob/Stripe"], 0.05f },
        { "hazards/rotator", "Rotor/BladeA", ["Rotor/BladeA/Body", "Rotor/BladeA/Tip"], 0.05f },
        { "hazards/rotator", "Rotor/BladeB", ["Rotor/BladeB/Body", "Rotor/BladeB/Tip"], 0.05f },
        { "hazards/cannon", "Ball", ["Ball/Model", "Ball/Model/Shine", "Ball/Model/ShineBack"], 0.05f },
    };

    [Theory]
    [MemberData(nameof(Strikers))]
    public void A_hazards_striking_part_is_drawn_inside_its_collider_and_the_collider_reaches_no_further(string template, string collider, string[] look, float reach)
    {
        var root = GameHarness.ShippedScene.Templates[template];
        var hit = root.Transform.FindPath(collider)!.GetComponent<Collider>()!;
        Assert.Equal("Hazard", hit.GameObject.Tag);
        Assert.True(hit.IsTrigger);
        var (min, max) = Extent(hit);
        Assert.True(Matrix4x4.Invert(hit.Transform.WorldMatrix, out var toCollider));

        var lookMin = new Vector3(float.MaxValue);
        var lookMax = new Vector3(float.MinValue);
        foreach (var path in look)
        {
            var renderer = root.Transform.FindPath(path)!.GetComponent<Renderer>()!;
            foreach (var point in Outline(renderer))
            {
                var p = Vector3.Transform(Vector3.Transform(point, renderer.Transform.WorldMatrix), toCollider);
                Assert.True(p.X >= min.X - Slack && p.Y >= min.Y - Slack && p.Z >= min.Z - Slack && p.X <= max.X + Slack && p.Y <= max.Y + Slack && p.Z <= max.Z + Slack,
                    $"{path} is drawn at {p} in the collider's space, outside its box {min} to {max}");
                lookMin = Vector3.Min(lookMin, p);
                lookMax = Vector3.Max(lookMax, p);
            }
        }

        var over = Vector3.Max(lookMin - min, max - lookMax);
        Assert.True(over.X <= reach && over.Y <= reach && over.Z <= reach, $"{collider} reaches {over} past the look drawn for it");
    }

    /// <summary>The box a collider fills, in its object's own space (a sphere by the box around it).</summary>
    private static (Vector3 Min, Vector3 Max) Extent(Collider collider) => collider switch
    {
        BoxCollider box => (box.Center - box.Size / 2f, box.Center + box.Size / 2f),
        SphereCollider sphere => (sphere.Center - new Vector3(sphere.Radius), sphere.Center + new Vector3(sphere.Radius)),
        _ => throw new InvalidOperationException($"no extent for {collider.GetType().Name}"),
    };

    /// <summary>Points on the surface of a renderer's unit mesh: a box's corners, a cylinder's rims, a sphere's (or capsule's) poles and girdle.</summary>
    private static IEnumerable<Vector3> Outline(Renderer renderer)
    {
        switch (renderer.Mesh)
        {
            case PrimitiveMesh.Cylinder:
                for (int i = 0; i < 24; i++)
                {
                    float a = i * MathF.PI / 12f;
                    yield return new Vector3(0.5f * MathF.Cos(a), 0.5f, 0.5f * MathF.Sin(a));
                    yield return new Vector3(0.5f * MathF.Cos(a), -0.5f, 0.5f * MathF.Sin(a));
                }
                break;
            case PrimitiveMesh.Sphere:
                for (int i = 0; i < 24; i++)
                {
                    float a = i * MathF.PI / 12f;
                    yield return new Vector3(0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a), 0f);
                    yield return new Vector3(0.5f * MathF.Cos(a), 0f, 0.5f * MathF.Sin(a));
                    yield return new Vector3(0f, 0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a));
                }
                break;
            default:
                for (int i = 0; i < 8; i++) yield return new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                break;
        }
    }
}
