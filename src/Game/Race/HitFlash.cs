using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Race;

/// <summary>
/// Flashes a racer's figure, or its car, white for a moment when a hazard knocks it over, beside the burst of dust
/// and stars: every part of it is drawn in the flash's colour for <see cref="Seconds"/> of game time, then in its
/// own colours again. It does nothing between hits; the racer starts it at the moment of the hit.
/// </summary>
public class HitFlash : Behaviour
{
    /// <summary>How long the flash lasts, in seconds of game time.</summary>
    public float Seconds = 0.1f;

    /// <summary>The flash's colour.</summary>
    public Color Tint = Color.White;

    private const int LongestMaterialList = 4;

    private readonly List<Renderer> _parts = new(32);
    private readonly List<SkinShade> _shades = new(8);
    private Material[]?[] _worn = Array.Empty<Material[]?>();
    private readonly Material[][] _flashLists = new Material[LongestMaterialList + 1][];
    private bool _flashing;

    /// <summary>True while the parts are drawn in the flash's colour.</summary>
    public bool Flashing => _flashing;

    /// <summary>Before the first frame: finds the parts it flashes and makes the flash's material lists.</summary>
    protected override void Start()
    {
        GameObject.GetComponentsInChildren(_parts, includeInactive: true);
        GameObject.GetComponentsInChildren(_shades, includeInactive: true);
        _worn = new Material[]?[_parts.Count];
        var flash = new Material("hitFlash", Tint);
        for (int n = 0; n <= LongestMaterialList; n++)
        {
            _flashLists[n] = new Material[n];
            Array.Fill(_flashLists[n], flash);
        }
    }

    /// <summary>The racer was hit: every part flashes; a flash already running just goes on.</summary>
    public void Play()
    {
        if (_flashing || _parts.Count == 0) return;
        _flashing = true;
        // The sleeves and hair follow the shirt's colour: they must not take the flash for a new skin.
        for (int i = 0; i < _shades.Count; i++) _shades[i].Enabled = false;
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            var worn = part.Materials;
            _worn[i] = worn;
            if (worn.Length > 0 && worn.Length <= LongestMaterialList) part.Materials = _flashLists[worn.Length];
        }

        Invoke(nameof(EndFlash), Seconds);
    }

    /// <summary>The flash is over: every part wears its own materials again.</summary>
    public void EndFlash()
    {
        if (!_flashing) return;
        _flashing = false;
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            var worn = _worn[i];
            _worn[i] = null;
            // A part dressed anew during the flash keeps its new dress.
            if (worn is not null && IsFlashList(part.Materials)) part.Materials = worn;
        }

        for (int i = 0; i < _shades.Count; i++) _shades[i].Enabled = true;
    }

    private bool IsFlashList(Material[] materials) =>
        materials.Length <= LongestMaterialList && ReferenceEquals(materials, _flashLists[materials.Length]);
}
