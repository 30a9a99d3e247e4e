using System.Numerics;

namespace HazardSprint.Desktop.Rendering;

/// <summary>Triangles of a mesh before upload: three positions and one flat normal per triangle, corners counter-clockwise seen from outside.</summary>
internal sealed class MeshData
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();

    /// <summary>Corner positions, three per triangle.</summary>
    public IReadOnlyList<Vector3> Positions => _positions;

    /// <summary>Corner normals, three per triangle.</summary>
    public IReadOnlyList<Vector3> Normals => _normals;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _positions.Count / 3;

    /// <summary>Adds a triangle whose front (counter-clockwise) side gets a flat normal, for the faceted low-poly look.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var cross = Vector3.Cross(b - a, c - a);
        if (cross.LengthSquared() < 1e-14f) return; // degenerate slivers at the poles add nothing
        var normal = Vector3.Normalize(cross);
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _normals.Add(normal);
        _normals.Add(normal);
        _normals.Add(normal);
    }

    /// <summary>Adds a triangle with a normal per corner (smooth shading).</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) return;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _normals.Add(na);
        _normals.Add(nb);
        _normals.Add(nc);
    }

    /// <summary>Adds a quad a-b-c-d (counter-clockwise seen from outside) as two triangles.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }
}
