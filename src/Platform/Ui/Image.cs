using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Ui;

/// <summary>A picture or a plain coloured panel, optionally filled only part of the way (progress bars).</summary>
public class Image : Widget
{
    [SceneField(Name = "FillAmount")]
    private float _fillAmount = 1f;

    /// <summary>Name of the picture under content/ ("" draws a plain panel in <see cref="Color"/>).</summary>
    public string Picture = "";

    /// <summary>Tint of the picture, or the colour of a plain panel.</summary>
    public Color Color = Color.White;

    /// <summary>How much of the image is drawn, from the left; always within 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
