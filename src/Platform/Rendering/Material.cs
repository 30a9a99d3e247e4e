using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Rendering;

/// <summary>
/// A material: named colour and vector properties ("_Color" is the main colour). Materials are shared assets;
/// <see cref="Renderer.GetOwnMaterial"/> gives a renderer a copy of its own to change.
/// </summary>
public sealed class Material : ISharedAsset
{
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    /// <summary>Makes a material with a main colour.</summary>
    public Material(string name, Color color)
    {
        Name = name;
        SetColor("_Color", color);
    }

    /// <summary>The material's name.</summary>
    public string Name { get; set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>A colour property (white when absent).</summary>
    public Color GetColor(string property) => _vectors.TryGetValue(property, out var v) ? Color.FromVector4(v) : Color.White;

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string property, Color value) => _vectors[property] = value.ToVector4();

    /// <summary>A vector property (zero when absent).</summary>
    public Vector4 GetVector(string property) => _vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    /// <summary>Sets a vector property.</summary>
    public void SetVector(string property, Vector4 value) => _vectors[property] = value;

    /// <summary>True when the property has been set.</summary>
    public bool HasProperty(string property) => _vectors.ContainsKey(property);

    /// <summary>A copy with the same properties.</summary>
    public Material Copy()
    {
        var m = new Material(Name, Color);
        foreach (var (k, v) in _vectors) m._vectors[k] = v;
        return m;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
