/*
 * Checks the triangle data that PrimitiveMeshBuilder.Build makes for six primitive shapes. Extents
 * feeds both tests: one measures the bounding box of the positions, the other walks the triangles
 * and compares winding and corner normals with the outward direction. Positions and Normals run in
 * parallel, three entries to a triangle, with no index list.
 */
using System.Numerics;
using HazardSprint.Desktop.Rendering;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Desktop.Tests.Rendering;

public class PrimitiveMeshBuilderTests
{
    public static TheoryData<PrimitiveMesh, float, float> Extents => new()
    {
        // mesh, half width (x and z), half height (y)
        { PrimitiveMesh.Box, 0.5f, 0.5f },
        { PrimitiveMesh.Sphere, 0.5f, 0.5f },
        { PrimitiveMesh.Cylinder, 0.5f, 0.5f },
        { PrimitiveMesh.Capsule, 0.25f, 0.5f },
        { PrimitiveMesh.Plane, 0.5f, 0f },
        { PrimitiveMesh.Cone, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Extents))]
    public void Every_primitive_is_centred_and_fills_its_documented_size(PrimitiveMesh kind, float halfWidth, float halfHeight)
    {
        var data = PrimitiveMeshBuilder.Build(kind);
        // Starting from the opposite extremes lets the first position replace both bounds; a mesh
        // without positions would keep them and fail.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in data.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        Assert.True(data.TriangleCount > 0);
        Assert.Equal(halfWidth, max.X, 3);
        Assert.Equal(-halfWidth, min.X, 3);
        // On Z it is enough that one side reaches the half width, as long as neither goes beyond
        // it, while X must reach it on both sides.
        Assert.Equal(halfWidth, MathF.Max(max.Z, -min.Z), 3);
        Assert.Equal(halfHeight, max.Y, 3);
        Assert.Equal(kind == PrimitiveMesh.Plane ? 0f : -halfHeight, min.Y, 3);
    }

    [Theory]
    [MemberData(nameof(Extents))]
    public void Every_triangle_faces_outward_so_back_face_culling_keeps_the_outside(PrimitiveMesh kind, float halfWidth, float halfHeight)
    {
        // The extents come along with the shared data and play no part here; the discard marks
        // them as deliberately unused.
        _ = (halfWidth, halfHeight);
        var data = PrimitiveMeshBuilder.Build(kind);
        for (int t = 0; t < data.TriangleCount; t++)
        {
            var a = data.Positions[3 * t];
            var b = data.Positions[3 * t + 1];
            var c = data.Positions[3 * t + 2];
            // The cross product points toward the viewer who sees a, b, c run counter-clockwise,
            // so swapping two corners flips its sign and fails the check below.
            var winding = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // Every shape is convex around its origin (the plane faces up): the front side looks away from the centre.
            var outward = kind == PrimitiveMesh.Plane ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(winding, outward) > 0f, $"{kind} triangle {t} faces inward.");
            // Flat faces carry their face's normal; round ones lean each corner's normal a little toward its neighbours.
            for (int corner = 0; corner < 3; corner++)
            {
                var normal = data.Normals[3 * t + corner];
                Assert.Equal(1f, normal.Length(), 3);
                // A dot product of 0.8 allows a corner normal to lean about 37 degrees from its
                // face.
                Assert.True(Vector3.Dot(normal, Vector3.Normalize(winding)) > 0.8f, $"{kind} triangle {t} has a normal off its face.");
            }
        }
    }
}
