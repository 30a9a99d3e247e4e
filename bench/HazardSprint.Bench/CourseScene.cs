/*
 * Builds a repeatable test scene as a flat list of root objects, without loading any content.
 * Build places the camera, sun, ground, water and racers first, then fills the remaining count
 * with hazards along +Z, where the camera looks. Shape makes each renderer object, while the water
 * gets its own component. A fixed random seed gives equal scenes for equal counts.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Bench;

/// <summary>A course-like fixture of a few hundred primitives: ground, water, hazards in a dozen colours, racers and a camera behind them.</summary>
internal static class CourseScene
{
    /// <summary>
    /// Hazards cycle through the whole table, racers take the first three entries for their bodies,
    /// and entry 6 colours their heads, so reordering it recolours both.
    /// </summary>
    private static readonly Color[] Palette =
    [
        new(0.95f, 0.3f, 0.25f), new(0.98f, 0.75f, 0.2f), new(0.3f, 0.75f, 0.35f), new(0.25f, 0.55f, 0.95f),
        new(0.6f, 0.35f, 0.85f), new(0.95f, 0.5f, 0.7f), new(0.85f, 0.85f, 0.85f), new(0.35f, 0.35f, 0.4f),
        new(0.9f, 0.55f, 0.25f), new(0.3f, 0.8f, 0.8f), new(0.55f, 0.4f, 0.3f), new(0.75f, 0.9f, 0.3f),
    ];

    /// <summary>
    /// Box is listed twice, so it makes up a third of each full cycle. As 6 divides the palette's
    /// 12, a hazard's colour also fixes its shape: index 2 and index 14 are both green spheres.
    /// </summary>
    private static readonly PrimitiveMesh[] Shapes =
    [
        PrimitiveMesh.Box, PrimitiveMesh.Cylinder, PrimitiveMesh.Sphere, PrimitiveMesh.Box, PrimitiveMesh.Cone, PrimitiveMesh.Capsule,
    ];

    /// <summary>The scene's roots with <paramref name="objects"/> primitives in all (racers, ground and water included).</summary>
    public static List<GameObject> Build(int objects)
    {
        var roots = new List<GameObject>();
        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 6f, -10f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 12f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 300f;
        roots.Add(camera);

        var sun = new GameObject("Sun");
        sun.Transform.LookAt(new Vector3(-0.4f, -1f, 0.3f));
        sun.AddComponent<Light>();
        sun.AddComponent<Atmosphere>();
        roots.Add(sun);

        roots.Add(Shape(PrimitiveMesh.Plane, new Vector3(0f, 0f, 90f), new Vector3(14f, 1f, 200f), new Color(0.92f, 0.9f, 0.85f)));
        var water = new GameObject("Water");
        water.Transform.Position = new Vector3(0f, -0.6f, 90f);
        water.Transform.LocalScale = new Vector3(200f, 1f, 300f);
        var waterMaterial = new Material("Water", new Color(0.3f, 0.75f, 0.9f, 0.9f));
        waterMaterial.SetColor("_DeepColor", new Color(0.05f, 0.3f, 0.6f, 1f));
        water.AddComponent<WaterSurface>().Material = waterMaterial;
        roots.Add(water);

        for (int r = 0; r < 3; r++)
        {
            roots.Add(Shape(PrimitiveMesh.Capsule, new Vector3(-3f + 3f * r, 1f, 0f), new Vector3(1.6f, 2f, 1.6f), Palette[r]));
            roots.Add(Shape(PrimitiveMesh.Sphere, new Vector3(-3f + 3f * r, 2.3f, 0f), new Vector3(0.8f), Palette[6]));
        }

        // The fixed seed repeats the same sequence on each call. Every hazard draws five numbers
        // (x, three sizes, yaw), so adding or reordering a draw changes the hazards after it.
        var random = new Random(7);
        // The roots so far number 10, but camera and sun are not primitives, hence the 2 added
        // back. Asking for 300 gives 292 hazards plus 8 fixed primitives; asking for fewer than 8
        // still yields those 8.
        int hazards = Math.Max(0, objects - roots.Count + 2);
        for (int i = 0; i < hazards; i++)
        {
            // Spreads the hazards evenly from z 4 to just short of 194, whatever their number, so
            // more objects mean a denser course, not a longer one.
            float z = 4f + i * (190f / Math.Max(1, hazards));
            float x = (float)(random.NextDouble() * 12.0 - 6.0);
            var mesh = Shapes[i % Shapes.Length];
            var size = new Vector3(0.6f + (float)random.NextDouble() * 1.6f, 0.6f + (float)random.NextDouble() * 2.2f, 0.6f + (float)random.NextDouble() * 1.6f);
            // Raised by half its height to stand on the ground at y 0; the yaw-only turn below
            // doesn't disturb that.
            var go = Shape(mesh, new Vector3(x, size.Y * 0.5f, z), size, Palette[i % Palette.Length]);
            go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * MathF.PI, 0f, 0f);
            roots.Add(go);
        }

        return roots;
    }

    private static GameObject Shape(PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(mesh.ToString());
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<Renderer>();
        renderer.Mesh = mesh;
        // Each object gets a Material of its own, even when mesh and colour match another's.
        renderer.Materials = [new Material(mesh.ToString(), color)];
        return go;
    }
}
