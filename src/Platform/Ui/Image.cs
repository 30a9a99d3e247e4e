using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Ui;

/// <summary>A picture or a plain coloured panel, optionally filled only part of the way (progress bars).</summary>
public class Image : Widget
{
    [SceneField(Name = "FillAmount")]
    private float _fillAmount = 1f;

    /// <summary>Name of the picture under content/ ("" draws a plain panel in <see cref="Color"/>).</summary>
    [ContentFile]
    public string Picture = "";

    /// <summary>Tint of the picture, or the colour of a plain panel.</summary>
    public Color Color = Color.White;

    /// <summary>Corner roundness 0..1 of a plain panel.</summary>
    public float Roundness;

    /// <summary>Colour of the outline drawn around the whole rectangle.</summary>
    public Color OutlineColor = Color.Black;

    /// <summary>Thickness of the outline in reference pixels (0: none).</summary>
    public float OutlineThickness;

    /// <summary>How much of the image is drawn, from the left; always within 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <inheritdoc />
    protected internal override void Paint(UiPainter painter)
    {
        var r = ScreenRect;
        if (_fillAmount > 0f)
        {
            var filled = r with { Width = r.Width * _fillAmount };
            if (Picture.Length == 0) painter.Rect(filled, Color, Roundness);
            else painter.Image(filled, Picture, Color, _fillAmount);
        }
        painter.Outline(r, OutlineColor, OutlineThickness * PixelScale);
    }
}
