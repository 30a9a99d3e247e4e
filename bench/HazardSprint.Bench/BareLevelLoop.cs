/*
 * Replays one captured RenderFrame through raylib at the lowest per-frame cost. The constructor
 * turns the cameras to be drawn into View records holding finished batches, shadow matrices, water
 * and particles, then loads the shaders and looks up their uniforms. DrawFrame renders the
 * off-screen views into their textures, then the window views in camera order, then the widgets,
 * and DrawView issues the 3D calls of one view. The views share the materials and raylib's global
 * state, so DrawView puts back the culling and depth writing it changes. Construction, drawing and
 * disposal need an open raylib window.
 */
using System.Numerics;
using HazardSprint.Desktop;
using HazardSprint.Desktop.Rendering;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services.Logs;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace HazardSprint.Bench;

/// <summary>
/// The bare comparison of the level bench: the picture of one game frame drawn again and again by a hand-written
/// raylib loop. Everything the game works out per frame (the game frame itself, the scene walk, culling, batching,
/// the widgets' layout and draw list) is worked out once when it is built; each frame then only issues the same
/// draw calls with the same shaders: the lit instanced meshes in the game's batches, the blob shadows, the water,
/// the particles, and the widgets' 2D draw calls.
/// </summary>
internal sealed unsafe class BareLevelLoop : IDisposable
{
    /// <summary>
    /// Values for Rlgl.SetCullFace, which takes rlgl's own numbering of the faces.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// Instances sharing one mesh and colour, drawn in a single call; the length of Transforms is
    /// the instance count.
    /// </summary>
    private sealed record Batch(PrimitiveMesh Mesh, Raylib_cs.Color Color, Matrix4x4[] Transforms);

    /// <summary>
    /// What one camera draws, with layers already filtered. StartsPicture marks a view that clears
    /// colour as well as depth; a window view without it draws over the views before it.
    /// </summary>
    private sealed record View(
        ResolvedView Resolved, bool OffScreen, int Texture, int TextureWidth, int TextureHeight, Raylib_cs.Color Clear, bool StartsPicture,
        Batch[] Batches, Matrix4x4[] Shadows, WaterDraw[] Water, ParticleDraw[] Particles, Vector3 FogColor);

    private readonly GpuMeshes _meshes = new();
    private readonly RenderTargets _targets = new();
    private readonly PictureCache _pictures;
    private readonly FontAtlas _font;
    private readonly UiDrawer _ui;
    private readonly Shader _lit, _water, _shadow;
    private RlMaterial _litMaterial, _waterMaterial, _shadowMaterial;
    private readonly View[] _views;
    private readonly List<UiDraw> _widgets;
    private readonly Raylib_cs.Color _sky;
    private readonly Vector3 _sun, _lightColor, _ambient;
    private readonly Vector2 _fogRange;
    private readonly Raylib_cs.Color _shadowColor;
    private readonly bool _windowCamera;
    private readonly int _litSun, _litLight, _litAmbient, _litEye, _litRim, _litFog, _litFogRange;
    private readonly int _waterSun, _waterLight, _waterEye, _waterFog, _waterFogRange, _waterTime, _waterShallow, _waterDeep;
    /// <summary>
    /// Clock of the water shader in seconds; it starts at the game's time, so the first frame shows
    /// the same waves as the captured one.
    /// </summary>
    private float _time;

    /// <summary>Takes what <paramref name="frame"/> (the frame the game's window just drew at <paramref name="time"/>) shows, at <paramref name="width"/>x<paramref name="height"/>.</summary>
    public BareLevelLoop(RenderFrame frame, float time, int width, int height, string contentDirectory, ILog log)
    {
        _time = time;
        _pictures = new PictureCache(contentDirectory, log);
        _font = new FontAtlas(Path.Combine(contentDirectory, DesktopHost.FontFile), log);
        _ui = new UiDrawer(_font, _targets, _pictures);
        // Copies the list, so later changes to the frame's own list don't alter what is drawn
        // here.
        _widgets = [.. frame.Ui];
        _sky = RaylibColors.ToRaylib(frame.SkyColor);
        // Points towards the light, so a light direction of (0, -2, 0) gives (0, 1, 0). A
        // direction shorter than about 1e-6 can't be normalised without risking NaN and falls back
        // to straight up.
        _sun = frame.LightDirection.LengthSquared() > 1e-12f ? -Vector3.Normalize(frame.LightDirection) : Vector3.UnitY;
        _lightColor = new Vector3(frame.LightColor.R, frame.LightColor.G, frame.LightColor.B);
        _ambient = new Vector3(frame.AmbientColor.R, frame.AmbientColor.G, frame.AmbientColor.B);
        _fogRange = new Vector2(frame.FogStart, frame.FogEnd);
        _shadowColor = new Raylib_cs.Color((byte)13, (byte)20, (byte)41, (byte)(255f * 0.5f));

        var views = new List<View>();
        int first = SceneDrawer.FirstVisibleWindowCamera(frame.Cameras);
        var batcher = new InstanceBatcher();
        for (int c = 0; c < frame.Cameras.Count; c++)
        {
            var camera = frame.Cameras[c];
            bool offScreen = camera.TargetTexture != Camera.WindowTarget;
            // Window cameras before the first visible one are left out; off-screen cameras stay
            // whatever their index, since their textures may appear in the picture.
            if (!offScreen && c < first) continue;
            int w = offScreen ? Math.Max(1, camera.TextureWidth) : width;
            int h = offScreen ? Math.Max(1, camera.TextureHeight) : height;
            // The nudge moves window cameras only; off-screen pictures are resolved without it.
            var resolved = ViewMath.Resolve(camera, offScreen ? Vector3.Zero : frame.CameraNudge);
            batcher.Build(frame.Meshes, camera.CullingMask, ViewMath.ViewProjection(resolved, w / (float)Math.Max(1, h)), resolved.Position);
            // The one batcher is rebuilt for each camera, so its result is materialised here,
            // before the next Build. The range copies just the b.Count used entries of each array.
            var batches = batcher.Batches.Select(b => new Batch(b.Mesh, RaylibColors.ToRaylib(b.Color), b.Transforms[..b.Count])).ToArray();
            // Window views clear to an opaque colour, while off-screen views keep the alpha the
            // camera asks for.
            views.Add(new View(
                resolved, offScreen, camera.TargetTexture, w, h,
                RaylibColors.ToRaylib(offScreen ? camera.ClearColor : camera.ClearColor.WithAlpha(1f)), offScreen || c == first,
                batches, Shadows(frame, camera.CullingMask, resolved.Position),
                [.. frame.Water.Where(water => RenderLayers.Contains(camera.CullingMask, water.Layer))],
                [.. frame.Particles.Where(p => RenderLayers.Contains(camera.CullingMask, p.Layer))],
                new Vector3(camera.ClearColor.R, camera.ClearColor.G, camera.ClearColor.B)));
            // All shadow discs of a view count as one instanced call: 12 batches, some discs and 2
            // water surfaces add 15. Particles and widgets are not counted.
            DrawCalls += batches.Length + (views[^1].Shadows.Length > 0 ? 1 : 0) + views[^1].Water.Length;
        }

        _views = [.. views];
        _windowCamera = _views.Any(v => !v.OffScreen);

        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        // DrawMeshInstanced feeds the per-instance matrices to the attribute in the MatrixModel
        // slot, so the slot must name instanceTransform. Locs is a pointer, so the shader copy
        // held by the material sees the change too.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_lit, "instanceTransform");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        // Needs no instance attribute, because each water surface is drawn by its own DrawMesh
        // with an ordinary model matrix.
        _water = Raylib.LoadShaderFromMemory(ShaderSources.WaterVertex, ShaderSources.WaterFragment);
        _waterMaterial = Raylib.LoadMaterialDefault();
        _waterMaterial.Shader = _water;
        _shadow = Raylib.LoadShaderFromMemory(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        _shadow.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shadow, "instanceTransform");
        _shadowMaterial = Raylib.LoadMaterialDefault();
        _shadowMaterial.Shader = _shadow;
        // Looked up once, as a hand-written game keeps them.
        _litSun = Raylib.GetShaderLocation(_lit, "sunDir");
        _litLight = Raylib.GetShaderLocation(_lit, "lightColor");
        _litAmbient = Raylib.GetShaderLocation(_lit, "ambientColor");
        _litEye = Raylib.GetShaderLocation(_lit, "viewPos");
        _litRim = Raylib.GetShaderLocation(_lit, "rimColor");
        _litFog = Raylib.GetShaderLocation(_lit, "fogColor");
        _litFogRange = Raylib.GetShaderLocation(_lit, "fogRange");
        // Locations belong to one shader program, so names shared with the lit shader are looked
        // up again here.
        _waterSun = Raylib.GetShaderLocation(_water, "sunDir");
        _waterLight = Raylib.GetShaderLocation(_water, "lightColor");
        _waterEye = Raylib.GetShaderLocation(_water, "viewPos");
        _waterFog = Raylib.GetShaderLocation(_water, "fogColor");
        _waterFogRange = Raylib.GetShaderLocation(_water, "fogRange");
        _waterTime = Raylib.GetShaderLocation(_water, "time");
        _waterShallow = Raylib.GetShaderLocation(_water, "shallowColor");
        _waterDeep = Raylib.GetShaderLocation(_water, "deepColor");
    }

    /// <summary>Instanced and water draw calls of one frame, counted as the game's window counts them.</summary>
    public int DrawCalls { get; }

    /// <summary>Widget items drawn per frame.</summary>
    public int WidgetItems => _widgets.Count;

    /// <summary>Draws and presents one frame; the water moves on by <paramref name="seconds"/> after it.</summary>
    public void DrawFrame(float seconds = 1f / 60f)
    {
        foreach (var view in _views)
        {
            // Off-screen views go first, so their textures are finished before the window views
            // and widgets that may show them.
            if (!view.OffScreen) continue;
            var target = _targets.Get(view.Texture, view.TextureWidth, view.TextureHeight);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(view.Clear);
            DrawView(view);
            Raylib.EndTextureMode();
        }

        Raylib.BeginDrawing();
        // In the drawing area's own pixels, as the game's window draws.
        Rlgl.LoadIdentity();
        PixelScissor.SurfaceHeight = Raylib.GetRenderHeight();
        // With no window view nothing below would clear the window, and the previous contents
        // would show through.
        if (!_windowCamera) Raylib.ClearBackground(_sky);
        foreach (var view in _views)
        {
            if (view.OffScreen) continue;
            if (view.StartsPicture)
            {
                Raylib.ClearBackground(view.Clear);
                SkyGradient.Draw(view.Clear, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            }
            else
            {
                // A later window camera keeps the colours already drawn but needs fresh depth, or
                // earlier geometry would hide its own. Pending draws are flushed first, then the
                // clear runs with colour writes masked off, so only depth is reset.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }

            DrawView(view);
        }

        // EndMode3D can leave raylib's screen scale in the matrix; it is reset so the widgets land
        // on the drawing area's own pixels.
        Rlgl.LoadIdentity();
        _ui.Draw(_widgets);
        Raylib.EndDrawing();
        _time += seconds;
    }

    private void DrawView(View view)
    {
        var v = view.Resolved;
        // Must come before BeginMode3D, which reads these planes when it builds the projection.
        Rlgl.SetClipPlanes(v.Near, v.Far);
        Raylib.BeginMode3D(new Camera3D(v.Position, v.Target, v.Up, v.FieldOfView, CameraProjection.Perspective));
        // Replaces the view matrix BeginMode3D made with the game's own. System.Numerics keeps
        // translation in the last row and raylib in the last column, hence the transpose.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(ViewMath.View(v)));
        // Leaves visible the triangles OpenGL counts as back faces; raylib's default is restored
        // at the end of the method.
        Rlgl.SetCullFace(CullFront);

        float span = MathF.Max(_fogRange.Y - _fogRange.X, 0.001f);
        // Scale and offset that make distance * X + Y run from 0 at the fog's start to 1 at its
        // end. A fog from 20 to 60 gives (0.025, -0.5), so distance 40 yields 0.5. The minimum
        // span avoids dividing by zero when start and end coincide.
        var fog = new Vector2(1f / span, -_fogRange.X / span);
        Vec3(_lit, _litSun, _sun);
        Vec3(_lit, _litLight, _lightColor);
        Vec3(_lit, _litAmbient, _ambient);
        Vec3(_lit, _litEye, v.Position);
        Vec3(_lit, _litRim, (_lightColor + _ambient) * 0.15f);
        Vec3(_lit, _litFog, view.FogColor);
        Raylib.SetShaderValue(_lit, _litFogRange, fog, ShaderUniformDataType.Vec2);
        foreach (var batch in view.Batches)
        {
            // The material is shared by the batches, so its colour is set right before each draw.
            _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = batch.Color;
            fixed (Matrix4x4* transforms = batch.Transforms)
            {
                Raylib.DrawMeshInstanced(_meshes[batch.Mesh], _litMaterial, transforms, batch.Transforms.Length);
            }
        }

        if (view.Shadows.Length > 0)
        {
            // Flushes queued geometry under the old state. Discs are then tested against depth
            // without writing it, so overlapping discs don't cut each other out, and are drawn
            // whichever way they face.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = _shadowColor;
            fixed (Matrix4x4* transforms = view.Shadows)
            {
                Raylib.DrawMeshInstanced(_meshes[PrimitiveMesh.Plane], _shadowMaterial, transforms, view.Shadows.Length);
            }

            Rlgl.EnableBackfaceCulling();
            // Later water, particles and depth clears rely on this, since OpenGL skips clearing
            // depth while its mask is off.
            Rlgl.EnableDepthMask();
        }

        if (view.Water.Length > 0)
        {
            Vec3(_water, _waterSun, _sun);
            Vec3(_water, _waterLight, _lightColor);
            Vec3(_water, _waterEye, v.Position);
            Vec3(_water, _waterFog, view.FogColor);
            Raylib.SetShaderValue(_water, _waterFogRange, fog, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_water, _waterTime, _time, ShaderUniformDataType.Float);
            foreach (var surface in view.Water)
            {
                // DrawMesh draws at once, so each surface's colours must be set before its own
                // call.
                Raylib.SetShaderValue(_water, _waterShallow, surface.Color.ToVector4(), ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(_water, _waterDeep, surface.DeepColor.ToVector4(), ShaderUniformDataType.Vec4);
                Raylib.DrawMesh(_meshes.WaterGrid, _waterMaterial, Matrix4x4.Transpose(surface.World));
            }
        }

        foreach (var p in view.Particles) Raylib.DrawCubeV(p.Position, new Vector3(p.Size), RaylibColors.ToRaylib(p.Color));
        // DrawCubeV only queues the cubes, so they are flushed while this view's culling and
        // matrices still apply.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private static void Vec3(Shader shader, int location, Vector3 value) =>
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    /// <summary>The blob-shadow discs one camera draws, placed as the game's window places them.</summary>
    private static Matrix4x4[] Shadows(RenderFrame frame, int cullingMask, Vector3 eye)
    {
        var blobs = new Vector4[ShaderSources.MaxBlobShadows];
        var distances = new float[ShaderSources.MaxBlobShadows];
        var discs = new Vector4[ShaderSources.MaxBlobShadows];
        var strengths = new float[ShaderSources.MaxBlobShadows];
        int count = BlobShadows.Gather(frame.Meshes, cullingMask, eye, blobs, distances);
        // The empty array makes DrawView skip the shadow pass and adds nothing to DrawCalls.
        if (count == 0) return [];
        // Only the first placed entries of discs and strengths are read below.
        int placed = BlobShadows.Place(frame.Meshes, cullingMask, blobs, count, discs, strengths);
        var transforms = new Matrix4x4[placed];
        for (int i = 0; i < placed; i++)
        {
            var disc = discs[i];
            // W is doubled from radius to width, and the strength travels in the Y scale. A disc
            // at (2, 0, 5) with W 0.4 and strength 0.5 is scaled by (0.8, 0.5, 0.8) and put at (2,
            // 0.015, 5); the small lift keeps it from flickering against a surface at the same
            // height.
            var world = Matrix4x4.CreateScale(disc.W * 2f, Math.Clamp(strengths[i], 0f, 1f), disc.W * 2f) * Matrix4x4.CreateTranslation(disc.X, disc.Y + 0.015f, disc.Z);
            transforms[i] = Matrix4x4.Transpose(world);
        }

        return transforms;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        // Must run before the window closes, as these resources live in its graphics context.
        _meshes.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_water);
        Raylib.UnloadShader(_shadow);
        // The materials hold copies of the shader handles just unloaded; clearing them leaves no
        // stale handle behind.
        _litMaterial.Shader = default;
        _waterMaterial.Shader = default;
        _shadowMaterial.Shader = default;
        _font.Dispose();
        _pictures.Dispose();
        _targets.Dispose();
    }
}
