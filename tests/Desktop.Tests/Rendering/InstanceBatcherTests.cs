/*
 * Checks how InstanceBatcher turns a list of mesh draws into instanced batches, and how ViewMath
 * projects world points to pixels. Build resolves the shared camera, multiplies out its
 * view-projection matrix and passes that, the culling mask and the camera position to the batcher;
 * the tests then read Batches and CulledCount. The cases cover grouping by mesh and colour, layer
 * filtering, view culling, drawing order and rebuilding without allocation. The expected results
 * rest on the camera standing at z -10 and looking along +Z.
 */
using System.Numerics;
using HazardSprint.Desktop.Rendering;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Desktop.Tests.Rendering;

public class InstanceBatcherTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);
    private static readonly Color Glass = new(1, 1, 1, 0.5f);

    /// <summary>
    /// The positions in the tests are chosen for this view: a point at z has depth z + 10, and the
    /// far plane lies at z 90. Moving the camera or its clip planes changes which shapes count as
    /// visible and which are nearest.
    /// </summary>
    private static readonly CameraView Camera = new()
    {
        Position = new Vector3(0, 0, -10),
        Target = Vector3.Zero,
        Up = Vector3.UnitY,
        FieldOfView = 60,
        NearClip = 0.1f,
        FarClip = 100f,
    };

    private static MeshDraw Draw(PrimitiveMesh mesh, Vector3 at, Color color, int layer = 0) =>
        new() { Mesh = mesh, World = Matrix4x4.CreateTranslation(at), Color = color, Layer = layer };

    /// <summary>
    /// The default mask of -1 has all bits set, so it lets every layer through.
    /// </summary>
    private static InstanceBatcher Build(List<MeshDraw> draws, int mask = -1)
    {
        var view = ViewMath.Resolve(Camera, Vector3.Zero);
        var batcher = new InstanceBatcher();
        batcher.Build(draws, mask, ViewMath.ViewProjection(view, 16f / 9f), view.Position);
        return batcher;
    }

    [Fact]
    public void Equal_meshes_of_one_colour_share_a_batch_and_others_get_their_own()
    {
        var batcher = Build(
        [
            Draw(PrimitiveMesh.Box, new(1, 0, 0), Red), Draw(PrimitiveMesh.Box, new(-1, 0, 0), Red),
            Draw(PrimitiveMesh.Box, new(0, 1, 0), Blue), Draw(PrimitiveMesh.Sphere, new(0, -1, 0), Red),
        ]);

        Assert.Equal(3, batcher.Batches.Count);
        var reds = batcher.Batches.Single(b => b.Mesh == PrimitiveMesh.Box && b.Color == Red);
        // Batches and transforms are looked up by content, not by index, so this test does not fix
        // their order. Take(2) reads as many transforms as the Count just asserted.
        Assert.Equal(2, reds.Count);
        // Stored for raylib: the translation sits in the last column.
        Assert.Contains(reds.Transforms.Take(2), m => m.M14 == 1f && m.M24 == 0f);
    }

    /// <summary>
    /// A draw passes when the bit of its layer is set in the mask. With bits 0 and 5 set, the red
    /// box (layer 0) and the blue one (layer 5) pass and the glass one (layer 7) does not, which
    /// gives 2; a mask of 0 passes none.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(1 << 0, 1)]
    [InlineData((1 << 0) | (1 << 5), 2)]
    [InlineData(1 << 7, 1)]
    [InlineData(0, 0)]
    public void Only_layers_in_the_culling_mask_are_drawn(int mask, int expected)
    {
        var batcher = Build(
        [
            Draw(PrimitiveMesh.Box, Vector3.Zero, Red, 0), Draw(PrimitiveMesh.Box, Vector3.Zero, Blue, 5),
            Draw(PrimitiveMesh.Box, Vector3.Zero, Glass, 7),
        ], mask);

        Assert.Equal(expected, batcher.Batches.Sum(b => b.Count));
    }

    /// <summary>
    /// At x 60 the depth is 10, where a 60 degree vertical view at 16:9 reaches about 10.3 units to
    /// each side, so the box lies well outside. The box at z 150 has depth 160 against a far plane
    /// of 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -20f)]  // behind the camera
    [InlineData(0f, 0f, 150f)]  // beyond the far plane
    [InlineData(60f, 0f, 0f)]   // far to the side
    public void Shapes_outside_the_view_are_culled(float x, float y, float z)
    {
        var batcher = Build([Draw(PrimitiveMesh.Box, new(x, y, z), Red), Draw(PrimitiveMesh.Box, Vector3.Zero, Red)]);

        // The second box sits at the camera's target, so one instance must survive while the other
        // is counted as culled.
        Assert.Equal(1, batcher.Batches.Single().Count);
        Assert.Equal(1, batcher.CulledCount);
    }

    [Fact]
    public void Opaque_batches_come_nearest_first_and_translucent_ones_after_them()
    {
        var batcher = Build(
        [
            Draw(PrimitiveMesh.Box, new(0, 0, 5), Glass), Draw(PrimitiveMesh.Box, new(0, 0, 20), Red),
            Draw(PrimitiveMesh.Sphere, new(0, 0, 0), Blue), Draw(PrimitiveMesh.Sphere, new(0, 0, 30), Glass),
        ]);

        // Distances from the camera are 10 for the blue sphere, 30 for the red box, 40 for the
        // glass sphere and 15 for the glass box. Opaque draws run near to far, but translucent
        // ones run far to near so that blending works, hence the glass sphere comes before the
        // nearer glass box.
        var order = batcher.Batches.Select(b => (b.Mesh, b.Color)).ToArray();
        Assert.Equal([(PrimitiveMesh.Sphere, Blue), (PrimitiveMesh.Box, Red), (PrimitiveMesh.Sphere, Glass), (PrimitiveMesh.Box, Glass)], order);
    }

    [Fact]
    public void Rebuilding_a_steady_list_allocates_nothing()
    {
        var draws = new List<MeshDraw>();
        // The offsets keep x in -5..4, y in -3..3 and z in 0..12, all inside the view, so none of
        // the 200 draws is culled. As i % 6 also fixes i % 2, the list forms six pairs of mesh and
        // colour.
        for (int i = 0; i < 200; i++) draws.Add(Draw((PrimitiveMesh)(i % 6), new(i % 10 - 5, i % 7 - 3, i % 13), i % 2 == 0 ? Red : Blue));
        var view = ViewMath.Resolve(Camera, Vector3.Zero);
        var vp = ViewMath.ViewProjection(view, 16f / 9f);
        var batcher = new InstanceBatcher();
        // Two builds before the measurement let buffers grow and one-time costs pass, so that the
        // count below sees steady work.
        batcher.Build(draws, -1, vp, view.Position);
        batcher.Build(draws, -1, vp, view.Position);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) batcher.Build(draws, -1, vp, view.Position);

        // The counter is read before the LINQ sum below, which would add allocations of its own.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200, batcher.Batches.Sum(b => b.Count));
    }

    [Fact]
    public void The_point_the_camera_looks_at_lands_in_the_middle_of_the_picture()
    {
        var view = ViewMath.Resolve(Camera, Vector3.Zero);

        Assert.True(ViewMath.WorldToPixel(view, Vector3.Zero, 1280, 720, out var centre));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // Pixel rows count downward from the top, so a point above the target has a Y smaller than
        // 360. A point behind the camera has no pixel and gives false.
        Assert.True(ViewMath.WorldToPixel(view, new Vector3(0, 1, 0), 1280, 720, out var above));
        Assert.True(above.Y < 360f);
        Assert.False(ViewMath.WorldToPixel(view, new Vector3(0, 0, -20), 1280, 720, out _));
    }

    [Fact]
    public void What_lies_to_the_cameras_right_shows_on_the_right_of_the_picture()
    {
        // The camera looks along +Z with +Y up; the runtime's look rotation gives it +X as its right axis.
        var view = ViewMath.Resolve(Camera, Vector3.Zero);

        // A right-handed look-at matrix would put +X on the left for a camera looking along +Z, so
        // this guards against a mirrored picture.
        Assert.True(ViewMath.WorldToPixel(view, new Vector3(2, 0, 0), 1280, 720, out var right));
        Assert.True(right.X > 640f, $"+X landed at {right.X}, left of the middle.");
    }
}
