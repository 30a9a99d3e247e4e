using System.Numerics;
using HazardSprint.Desktop.Rendering;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Desktop.Tests.Rendering;

public class BlobShadowsTests
{
    private static MeshDraw Box(Vector3 centre, Vector3 size, float tiltDegrees = 0f) => new()
    {
        Mesh = PrimitiveMesh.Box,
        World = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationX(tiltDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(centre),
        Color = Color.White,
    };

    /// <summary>A track (top at y 0) with a step on it (top at y 1 over x 2..4), a caster of radius 0.7 at (x, y, 0).</summary>
    [Theory]
    // Standing on the track (centre 1 above it): a disc on its top, two thirds dark.
    [InlineData(0f, 1f, true, 0f, 0.667f)]
    // Over the step: the step's top is the nearer surface below.
    [InlineData(3f, 2f, true, 1f, 0.667f)]
    // Higher up the shadow fades with the drop.
    [InlineData(0f, 2.5f, true, 0f, 0.167f)]
    // Too far above any surface, and off the track's side: no shadow.
    [InlineData(0f, 3.5f, false, 0f, 0f)]
    [InlineData(9f, 1f, false, 0f, 0f)]
    public void A_shadow_lies_on_the_nearest_level_top_below_its_caster(float x, float y, bool cast, float top, float strength)
    {
        var draws = new List<MeshDraw>
        {
            Box(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 40f)),
            Box(new Vector3(3f, 0.5f, 0f), new Vector3(2f, 1f, 2f)),
        };
        // The caster itself is no surface: capsules never catch shadows.
        draws.Add(new MeshDraw { Mesh = PrimitiveMesh.Capsule, World = Matrix4x4.CreateTranslation(x, y, 0f), Color = Color.White });
        var blobs = new[] { new Vector4(x, y, 0f, 0.7f) };
        var discs = new Vector4[1];
        var strengths = new float[1];

        int count = BlobShadows.Place(draws, -1, blobs, 1, discs, strengths);

        Assert.Equal(cast ? 1 : 0, count);
        if (!cast) return;
        Assert.Equal(top, discs[0].Y, 3);
        Assert.Equal((x, 0f), (discs[0].X, discs[0].Z));
        Assert.Equal(strength, strengths[0], 2);
        float drop = y - top;
        Assert.Equal(0.7f * (1f + drop * 0.15f), discs[0].W, 3);
    }

    [Fact]
    public void Tilted_tops_and_hidden_layers_catch_no_shadow()
    {
        var ramp = Box(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), tiltDegrees: 20f);
        var hidden = Box(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        hidden.Layer = 5;
        var blobs = new[] { new Vector4(0f, 1f, 0f, 0.7f) };

        int count = BlobShadows.Place([ramp, hidden], ~RenderLayers.MaskOf(5), blobs, 1, new Vector4[1], new float[1]);

        Assert.Equal(0, count);
    }
}
