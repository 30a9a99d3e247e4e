using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Rendering;

/// <summary>Looks along its object's forward axis (+Z) and draws the render layers in its culling mask.</summary>
public class Camera : Behaviour
{
    /// <summary>The target texture id that means "draw to the window".</summary>
    public const int WindowTarget = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Bit n set: the camera draws render layer n. Every layer by default.</summary>
    public int CullingMask = -1;

    /// <summary>Cameras draw in ascending depth order; the window shows the last one drawn over the others.</summary>
    public int Depth;

    /// <summary>Distances of the near and far clipping planes.</summary>
    public float NearClip = 0.1f, FarClip = 500f;

    /// <summary>Background colour of what this camera draws.</summary>
    public Color ClearColor = new(0.55f, 0.78f, 0.95f, 1f);

    /// <summary>-1 draws to the window; otherwise the id of the off-screen texture this camera draws into (shown by UI images).</summary>
    public int TargetTexture = WindowTarget;

    /// <summary>Size of the off-screen texture in pixels (unused when drawing to the window).</summary>
    public int TextureWidth = 256, TextureHeight = 256;

    /// <summary>True when the camera draws render layer <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => RenderLayers.Contains(CullingMask, layer);

    /// <inheritdoc />
    protected internal override void OnEnable() => WindowCameras.Enabled(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => WindowCameras.Disabled(this);
}
