using System.Numerics;

namespace HazardSprint.Platform.Rendering;

/// <summary>The shapes the renderer can draw. Each is a unit shape centred on its origin (size 1 along each axis).</summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}

/// <summary>One mesh to draw: a unit primitive placed by its world matrix, in one colour.</summary>
public struct MeshDraw
{
    public PrimitiveMesh Mesh;
    public Matrix4x4 World;
    public Color Color;
    /// <summary>Render layer 0..31; a camera draws the layers in its culling mask.</summary>
    public int Layer;
}

/// <summary>A stylised water surface: a flat quad whose shade runs from the shallow colour to the deep colour.</summary>
public struct WaterDraw
{
    public Matrix4x4 World;
    public Color Color;
    public Color DeepColor;
    public int Layer;
}

/// <summary>One particle: a small billboard quad.</summary>
public struct ParticleDraw
{
    public Vector3 Position;
    public float Size;
    public Color Color;
    public int Layer;
}

/// <summary>A camera that draws the scene, either to the window or into an off-screen texture.</summary>
public struct CameraView
{
    public Vector3 Position;
    public Vector3 Target;
    public Vector3 Up;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    /// <summary>Bit n set: the camera draws layer n.</summary>
    public int CullingMask;
    /// <summary>-1 draws to the window; otherwise the id of the off-screen texture to draw into.</summary>
    public int TargetTexture;
    /// <summary>Size of the off-screen texture in pixels (ignored for the window).</summary>
    public int TextureWidth, TextureHeight;
    /// <summary>Background colour; alpha 0 leaves the texture transparent.</summary>
    public Color ClearColor;
    /// <summary>Cameras draw in ascending depth order.</summary>
    public int Depth;
    /// <summary>Near and far clip distances in world units; 0 uses the renderer's defaults (0.1 and 1000).</summary>
    public float NearClip, FarClip;
}

/// <summary>What a UI draw item is.</summary>
public enum UiDrawKind
{
    /// <summary>A filled rectangle, optionally with rounded corners.</summary>
    Rect,
    /// <summary>A rectangle outline.</summary>
    Outline,
    /// <summary>A line of text.</summary>
    Text,
    /// <summary>An off-screen camera texture shown in a rectangle.</summary>
    RenderTexture,
    /// <summary>A filled circle inscribed in the rectangle.</summary>
    Circle,
}

/// <summary>Horizontal alignment of text in its rectangle.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>One item of the user interface, in window pixels, drawn in list order over the 3D view.</summary>
public struct UiDraw
{
    public UiDrawKind Kind;
    /// <summary>Left, top, width, height in window pixels.</summary>
    public float X, Y, Width, Height;
    public Color Color;
    /// <summary>Corner roundness 0..1 for rectangles; outline thickness in pixels for outlines.</summary>
    public float Roundness;
    /// <summary>For text: the line(s) to draw, aligned by <see cref="Align"/> and centred vertically in the rectangle (from its top when Height is 0).</summary>
    public string? Text;
    /// <summary>Font size in pixels.</summary>
    public float FontSize;
    public TextAlign Align;
    /// <summary>For <see cref="UiDrawKind.RenderTexture"/>: the off-screen texture id.</summary>
    public int TextureId;
}

/// <summary>
/// Everything one frame draws, gathered from the scene by the runtime. The desktop backend only reads it;
/// the headless game gathers nothing.
/// </summary>
public sealed class RenderFrame
{
    public readonly List<CameraView> Cameras = new(8);
    public readonly List<MeshDraw> Meshes = new(4096);
    public readonly List<WaterDraw> Water = new(4);
    public readonly List<ParticleDraw> Particles = new(1024);
    public readonly List<UiDraw> Ui = new(512);

    /// <summary>Direction the sun light travels (normalised).</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color LightColor = new(1f, 0.97f, 0.9f);
    public Color AmbientColor = new(0.45f, 0.5f, 0.6f);
    /// <summary>Colour the window is cleared to (the sky).</summary>
    public Color SkyColor = new(0.55f, 0.78f, 0.98f);
    /// <summary>Distance from the camera where the fog starts to blend objects into the sky colour.</summary>
    public float FogStart = 90f;
    /// <summary>Distance from the camera where objects are wholly fogged into the sky colour.</summary>
    public float FogEnd = 420f;
    /// <summary>A camera nudge for this frame, in world units, added to the window cameras (vibration feedback).</summary>
    public Vector3 CameraNudge;

    /// <summary>Empties every list, keeping their capacity.</summary>
    public void Clear()
    {
        Cameras.Clear();
        Meshes.Clear();
        Water.Clear();
        Particles.Clear();
        Ui.Clear();
        CameraNudge = Vector3.Zero;
    }
}
