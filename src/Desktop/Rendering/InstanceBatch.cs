using System.Numerics;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Desktop.Rendering;

/// <summary>Equal meshes of one colour, drawn by one instanced call. Transforms are kept in raylib's layout (transposed).</summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] _transforms = new Matrix4x4[16];
    private float[] _distances = new float[16];

    /// <summary>The mesh every instance draws.</summary>
    public PrimitiveMesh Mesh { get; private set; }

    /// <summary>The colour every instance is drawn in.</summary>
    public Color Color { get; private set; }

    /// <summary>Number of instances.</summary>
    public int Count { get; private set; }

    /// <summary>The transforms, the first <see cref="Count"/> in use.</summary>
    public Matrix4x4[] Transforms => _transforms;

    /// <summary>Squared distance from the camera to the nearest instance (after <see cref="SortNearFirst"/>).</summary>
    public float Nearest => Count > 0 ? _distances[0] : float.MaxValue;

    /// <summary>Empties the batch and gives it a mesh and colour.</summary>
    public void Reset(PrimitiveMesh mesh, Color color)
    {
        Mesh = mesh;
        Color = color;
        Count = 0;
    }

    /// <summary>Adds an instance placed by a System.Numerics world matrix, at a squared distance from the camera.</summary>
    public void Add(in Matrix4x4 world, float distanceSquared)
    {
        if (Count == _transforms.Length)
        {
            // Grows by doubling, so a steady scene stops allocating after its first frames.
            Array.Resize(ref _transforms, _transforms.Length * 2);
            Array.Resize(ref _distances, _distances.Length * 2);
        }

        // raylib keeps translation in M14/M24/M34: its matrices are the transpose of System.Numerics ones.
        _distances[Count] = distanceSquared;
        _transforms[Count++] = Matrix4x4.Transpose(world);
    }

    /// <summary>
    /// Orders the instances nearest first: the software rasteriser then rejects hidden pixels by depth before
    /// shading them, which is most of the cost of a crowded view.
    /// </summary>
    public void SortNearFirst() => Array.Sort(_distances, _transforms, 0, Count);
}
