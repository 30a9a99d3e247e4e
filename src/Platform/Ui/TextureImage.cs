using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Ui;

/// <summary>Shows what an off-screen camera draws (car previews) in its rectangle.</summary>
public class TextureImage : Widget
{
    /// <summary>Id of the off-screen texture (-1: nothing is shown).</summary>
    public int TextureId = -1;

    /// <summary>Tint of the texture.</summary>
    public Color Color = Color.White;

    /// <summary>Makes a texture view that lets the pointer through.</summary>
    public TextureImage() => BlocksPointer = false;

    /// <inheritdoc />
    protected internal override void Paint(UiPainter painter)
    {
        if (TextureId >= 0) painter.Texture(ScreenRect, TextureId, Color);
    }
}
