using System.Numerics;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Desktop.Rendering;

/// <summary>
/// Builds the unit primitives (see <see cref="PrimitiveMesh"/>) as low-poly triangle lists: boxes, cones and flat caps
/// flat-shaded, the round surfaces of spheres, capsules and cylinders shaded smooth so they read as round.
/// Everything here is plain arithmetic, so the shapes are checked without a window.
/// </summary>
internal static class PrimitiveMeshBuilder
{
    /// <summary>Segments around round shapes: few enough to stay cheap, enough for a smooth outline.</summary>
    public const int RoundSegments = 16;

    /// <summary>Rings from pole to pole of the sphere (even, so a capsule's caps split at the equator).</summary>
    public const int SphereRings = 10;

    /// <summary>Cells along each side of the water grid (the water's ripples move its corners).</summary>
    public const int WaterGridCells = 32;

    /// <summary>The triangles of a primitive.</summary>
    public static MeshData Build(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Box => Box(),
        PrimitiveMesh.Sphere => Sphere(0.5f, RoundSegments, SphereRings),
        PrimitiveMesh.Cylinder => Cylinder(),
        PrimitiveMesh.Capsule => Capsule(),
        PrimitiveMesh.Plane => Grid(1),
        PrimitiveMesh.Cone => Cone(),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "Unknown primitive."),
    };

    /// <summary>A unit square in the XZ plane facing up, split into cells x cells quads.</summary>
    public static MeshData Grid(int cells)
    {
        var data = new MeshData();
        float step = 1f / cells;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                float x0 = -0.5f + x * step, x1 = x0 + step;
                float z0 = -0.5f + z * step, z1 = z0 + step;
                // Counter-clockwise seen from above (+Y).
                data.AddQuad(new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0));
            }
        }

        return data;
    }

    private static MeshData Box()
    {
        var data = new MeshData();
        const float h = 0.5f;
        // Each face counter-clockwise seen from outside.
        data.AddQuad(new(h, -h, -h), new(h, h, -h), new(h, h, h), new(h, -h, h));       // +X
        data.AddQuad(new(-h, -h, h), new(-h, h, h), new(-h, h, -h), new(-h, -h, -h));   // -X
        data.AddQuad(new(-h, h, -h), new(-h, h, h), new(h, h, h), new(h, h, -h));       // +Y
        data.AddQuad(new(-h, -h, h), new(-h, -h, -h), new(h, -h, -h), new(h, -h, h));   // -Y
        data.AddQuad(new(h, -h, h), new(h, h, h), new(-h, h, h), new(-h, -h, h));       // +Z
        data.AddQuad(new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), new(h, -h, -h));   // -Z
        return data;
    }

    private static Vector3 Ring(float angle, float radius, float y) => new(MathF.Cos(angle) * radius, y, -MathF.Sin(angle) * radius);

    private static MeshData Sphere(float radius, int segments, int rings)
    {
        var data = new MeshData();
        AddSphereBand(data, radius, segments, rings, 0, rings, 0f);
        return data;
    }

    /// <summary>Rings first..last of a sphere (ring 0 at the top pole), shifted by yOffset; used for the capsule's caps too.</summary>
    private static void AddSphereBand(MeshData data, float radius, int segments, int rings, int first, int last, float yOffset)
    {
        for (int r = first; r < last; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            float y0 = MathF.Cos(t0) * radius, y1 = MathF.Cos(t1) * radius;
            float r0 = MathF.Sin(t0) * radius, r1 = MathF.Sin(t1) * radius;
            for (int s = 0; s < segments; s++)
            {
                float a0 = 2f * MathF.PI * s / segments, a1 = 2f * MathF.PI * (s + 1) / segments;
                var top0 = Ring(a0, r0, y0 + yOffset);
                var top1 = Ring(a1, r0, y0 + yOffset);
                var bottom0 = Ring(a0, r1, y1 + yOffset);
                var bottom1 = Ring(a1, r1, y1 + yOffset);
                var centre = new Vector3(0, yOffset, 0);
                Vector3 N(Vector3 p) => Vector3.Normalize(p - centre);
                // Angles grow counter-clockwise seen from above; going down a ring, this order faces outward.
                data.AddTriangle(top0, bottom0, bottom1, N(top0), N(bottom0), N(bottom1));
                data.AddTriangle(top0, bottom1, top1, N(top0), N(bottom1), N(top1));
            }
        }
    }

    private static MeshData Cylinder()
    {
        var data = new MeshData();
        AddTube(data, 0.5f, -0.5f, 0.5f);
        AddCap(data, 0.5f, 0.5f, up: true);
        AddCap(data, 0.5f, -0.5f, up: false);
        return data;
    }

    private static MeshData Capsule()
    {
        var data = new MeshData();
        const float radius = 0.25f;
        const int rings = SphereRings;
        AddSphereBand(data, radius, RoundSegments, rings, 0, rings / 2, 0.25f);
        AddTube(data, radius, -0.25f, 0.25f);
        AddSphereBand(data, radius, RoundSegments, rings, rings / 2, rings, -0.25f);
        return data;
    }

    private static MeshData Cone()
    {
        var data = new MeshData();
        var tip = new Vector3(0, 0.5f, 0);
        for (int s = 0; s < RoundSegments; s++)
        {
            float a0 = 2f * MathF.PI * s / RoundSegments, a1 = 2f * MathF.PI * (s + 1) / RoundSegments;
            data.AddTriangle(tip, Ring(a0, 0.5f, -0.5f), Ring(a1, 0.5f, -0.5f));
        }

        AddCap(data, 0.5f, -0.5f, up: false);
        return data;
    }

    private static void AddTube(MeshData data, float radius, float bottom, float top)
    {
        for (int s = 0; s < RoundSegments; s++)
        {
            float a0 = 2f * MathF.PI * s / RoundSegments, a1 = 2f * MathF.PI * (s + 1) / RoundSegments;
            Vector3 n0 = Ring(a0, 1f, 0f), n1 = Ring(a1, 1f, 0f);
            Vector3 a = Ring(a0, radius, top), b = Ring(a0, radius, bottom), c = Ring(a1, radius, bottom), d = Ring(a1, radius, top);
            data.AddTriangle(a, b, c, n0, n0, n1);
            data.AddTriangle(a, c, d, n0, n1, n1);
        }
    }

    private static void AddCap(MeshData data, float radius, float y, bool up)
    {
        var centre = new Vector3(0, y, 0);
        for (int s = 0; s < RoundSegments; s++)
        {
            float a0 = 2f * MathF.PI * s / RoundSegments, a1 = 2f * MathF.PI * (s + 1) / RoundSegments;
            if (up) data.AddTriangle(centre, Ring(a0, radius, y), Ring(a1, radius, y));
            else data.AddTriangle(centre, Ring(a1, radius, y), Ring(a0, radius, y));
        }
    }
}
