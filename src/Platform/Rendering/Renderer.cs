using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Rendering;

/// <summary>Draws its object's mesh with a list of materials (slot 0 is the main one).</summary>
public class Renderer : Component
{
    /// <summary>The shape drawn (a unit primitive scaled by the transform).</summary>
    public PrimitiveMesh Mesh = PrimitiveMesh.Box;

    /// <summary>The material slots.</summary>
    public Material[] Materials = Array.Empty<Material>();

    /// <summary>Whether the renderer draws.</summary>
    public bool Enabled = true;

    /// <summary>The mesh throws a soft shadow on the surface below it (capsules always do).</summary>
    public bool CastsShadow;

    private bool _ownMaterial;

    /// <summary>The renderer's own copy of its first material, made on first use so changes touch no other renderer.</summary>
    public Material? GetOwnMaterial()
    {
        if (Materials.Length == 0) return null;
        if (!_ownMaterial)
        {
            Materials = (Material[])Materials.Clone();
            Materials[0] = Materials[0].Copy();
            _ownMaterial = true;
        }
        return Materials[0];
    }

    /// <summary>A copy of the material list (write it back with <see cref="SetMaterials"/>).</summary>
    public Material[] GetMaterials() => (Material[])Materials.Clone();

    /// <summary>Replaces the material list.</summary>
    public void SetMaterials(Material[] materials)
    {
        Materials = (Material[])materials.Clone();
        _ownMaterial = false;
    }
}
