using System.Numerics;
using HazardSprint.Platform.Rendering;
using Raylib_cs;

namespace HazardSprint.Desktop.Rendering;

/// <summary>The primitive meshes and the water grid, built once and uploaded to the GPU for the window's lifetime.</summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly Mesh[] _primitives;
    private Mesh _waterGrid;

    /// <summary>Builds and uploads every primitive (needs an open window).</summary>
    public GpuMeshes()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _primitives = new Mesh[kinds.Length];
        foreach (var kind in kinds)
        {
            _primitives[(int)kind] = Upload(PrimitiveMeshBuilder.Build(kind));
        }

        _waterGrid = Upload(PrimitiveMeshBuilder.Grid(PrimitiveMeshBuilder.WaterGridCells));
    }

    /// <summary>The uploaded mesh of a primitive.</summary>
    public ref Mesh this[PrimitiveMesh kind] => ref _primitives[(int)kind];

    /// <summary>The finely divided unit square the water is drawn with.</summary>
    public ref Mesh WaterGrid => ref _waterGrid;

    /// <inheritdoc />
    public void Dispose()
    {
        for (int i = 0; i < _primitives.Length; i++)
        {
            Raylib.UnloadMesh(_primitives[i]);
        }

        Raylib.UnloadMesh(_waterGrid);
    }

    private static Mesh Upload(MeshData data)
    {
        int vertexCount = data.Positions.Count;
        var mesh = new Mesh(vertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < vertexCount; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = data.Normals[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
