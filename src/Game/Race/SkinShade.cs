using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Race;

/// <summary>
/// Colours a part of a racer's figure after the skin the figure is dressed in: the sleeves wear the shirt's colour,
/// the hair a darker shade of it, so every skin brings its own colours. It follows the dressed renderer, so a figure
/// dressed again (a new rival in the lobby) changes with it.
/// </summary>
public class SkinShade : Behaviour
{
    /// <summary>The renderer the skin is put on (the figure's torso).</summary>
    public Renderer? Source;

    /// <summary>How bright this part is beside the skin: 1 the skin's own colour, below 1 darker.</summary>
    public float Shade = 1f;

    /// <summary>How far this part's colour is drawn toward grey, 0 to 1 (a muted shade of a bright shirt).</summary>
    public float Mute;

    private Renderer? _renderer;
    private Material? _worn;

    /// <summary>Before the first frame: the part takes the skin at once.</summary>
    protected override void Start()
    {
        _renderer = GetComponent<Renderer>();
        Follow();
    }

    /// <summary>Every frame, after the game has dressed its figures: a new skin reaches this part too.</summary>
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_renderer is null || Source is null || Source.Materials.Length == 0) return;
        var skin = Source.Materials[0];
        if (ReferenceEquals(skin, _worn)) return;
        _worn = skin;
        if (Shade == 1f && Mute == 0f)
        {
            _renderer.SetMaterials([skin]);
            return;
        }

        var own = skin.Copy();
        var c = skin.Color;
        float grey = (c.R + c.G + c.B) / 3f;
        own.Color = new Color(
            (c.R + (grey - c.R) * Mute) * Shade,
            (c.G + (grey - c.G) * Mute) * Shade,
            (c.B + (grey - c.B) * Mute) * Shade,
            c.A);
        _renderer.SetMaterials([own]);
    }
}
