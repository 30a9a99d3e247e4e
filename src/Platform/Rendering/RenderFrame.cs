using System.Numerics;

namespace HazardSprint.Platform.Rendering;

/// <summary>The shapes the renderer can draw. Each is a unit shape centred on its origin, inside the unit cube.</summary>
public enum PrimitiveMesh
{
    /// <summary>A cube of side 1.</summary>
    Box,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>An upright cylinder, 1 across and 1 tall.</summary>
    Cylinder,
    /// <summary>An upright capsule, 0.5 across and 1 tall (a cylinder of height 0.5 with round caps).</summary>
    Capsule,
    /// <summary>A 1 by 1 square in the XZ plane facing up (+Y).</summary>
    Plane,
    /// <summary>An upright cone, base 1 across at y -0.5, tip at y 0.5.</summary>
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
    /// <summary>The mesh throws a soft shadow on the surface below it (racers, cars).</summary>
    public bool CastsShadow;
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
    /// <summary>A picture from content/ (named by <see cref="UiDraw.Picture"/>) stretched over the rectangle, tinted by the colour.</summary>
    Image,
    /// <summary>The keyboard focus around a control: a rounded ring (<see cref="UiDraw.Roundness"/>, <see cref="UiDraw.Thickness"/>) in the colour.</summary>
    FocusRing,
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
    /// <summary>True when the item is drawn only inside the clip rectangle (what a scroll view's viewport shows).</summary>
    public bool Clipped;
    /// <summary>Left, top, width, height of the clip rectangle in window pixels.</summary>
    public float ClipX, ClipY, ClipWidth, ClipHeight;
    /// <summary>For <see cref="UiDrawKind.Image"/>: the share of the picture's width shown, from its left (the rectangle is already cut to it).</summary>
    public float FillAmount;
    public Color Color;
    /// <summary>Corner roundness 0..1 for rectangles; outline thickness in pixels for outlines.</summary>
    public float Roundness;
    /// <summary>For <see cref="UiDrawKind.FocusRing"/>: the ring's thickness in pixels.</summary>
    public float Thickness;
    /// <summary>For text: the line(s) to draw, aligned by <see cref="Align"/> and centred vertically in the rectangle (from its top when Height is 0).</summary>
    public string? Text;
    /// <summary>Font size in pixels.</summary>
    public float FontSize;
    public TextAlign Align;
    /// <summary>For <see cref="UiDrawKind.RenderTexture"/>: the off-screen texture id.</summary>
    public int TextureId;
    /// <summary>For <see cref="UiDrawKind.Image"/>: the picture's file name under content/ (".png" may be left off).</summary>
    public string? Picture;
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

    /// <summary>Direction the sun travels when the scene has no light.</summary>
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    /// <summary>Sun colour when the scene has no light.</summary>
    public static readonly Color DefaultLightColor = new(1f, 0.97f, 0.9f);
    /// <summary>Ambient colour when the scene has no atmosphere.</summary>
    public static readonly Color DefaultAmbientColor = new(0.45f, 0.5f, 0.6f);
    /// <summary>Sky colour when the scene has no atmosphere.</summary>
    public static readonly Color DefaultSkyColor = new(0.55f, 0.78f, 0.98f);
    /// <summary>Fog start distance when the scene has no atmosphere.</summary>
    public const float DefaultFogStart = 90f;
    /// <summary>Fog end distance when the scene has no atmosphere.</summary>
    public const float DefaultFogEnd = 420f;

    /// <summary>Direction the sun light travels (normalised).</summary>
    public Vector3 LightDirection = DefaultLightDirection;
    /// <summary>Colour (times intensity) of the sun light.</summary>
    public Color LightColor = DefaultLightColor;
    /// <summary>Light that reaches every surface.</summary>
    public Color AmbientColor = DefaultAmbientColor;
    /// <summary>Colour the window is cleared to (the sky) when no camera draws to it.</summary>
    public Color SkyColor = DefaultSkyColor;
    /// <summary>Distance from the camera where the fog starts to blend objects into the camera's clear colour.</summary>
    public float FogStart = DefaultFogStart;
    /// <summary>Distance from the camera where objects are wholly fogged into the camera's clear colour.</summary>
    public float FogEnd = DefaultFogEnd;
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

    /// <summary>Puts the light, ambient, sky and fog back to their defaults.</summary>
    public void ResetEnvironment()
    {
        LightDirection = DefaultLightDirection;
        LightColor = DefaultLightColor;
        AmbientColor = DefaultAmbientColor;
        SkyColor = DefaultSkyColor;
        FogStart = DefaultFogStart;
        FogEnd = DefaultFogEnd;
    }
}
