using System.Numerics;
using HazardSprint.Platform.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace HazardSprint.Desktop.Rendering;

/// <summary>
/// Draws what the cameras of a <see cref="RenderFrame"/> see: lit, instanced primitives batched by mesh and colour,
/// the water, blob shadows under capsules and the particles. Off-screen cameras draw into their textures first.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Opacity of a blob shadow under a caster resting on its surface.</summary>
    private const float ShadowDarkness = 0.5f;

    /// <summary>Height of a blob shadow over its surface, in world units.</summary>
    private const float ShadowLift = 0.015f;

    private readonly GpuMeshes _meshes;
    private readonly RenderTargets _targets;
    private readonly InstanceBatcher _batcher = new();
    private readonly Vector4[] _blobs = new Vector4[ShaderSources.MaxBlobShadows];
    private readonly float[] _blobDistances = new float[ShaderSources.MaxBlobShadows];
    private readonly Vector4[] _discs = new Vector4[ShaderSources.MaxBlobShadows];
    private readonly float[] _discStrengths = new float[ShaderSources.MaxBlobShadows];
    private readonly Matrix4x4[] _discTransforms = new Matrix4x4[ShaderSources.MaxBlobShadows];
    private Shader _shadow;
    private RlMaterial _shadowMaterial;
    private Shader _lit;
    private Shader _water;
    private RlMaterial _litMaterial;
    private RlMaterial _waterMaterial;
    private readonly int _locSunDir, _locLightColor, _locAmbient, _locViewPos, _locRimColor, _locFogColor, _locFogRange;
    private readonly int _wLightDir, _wLightColor, _wViewPos, _wFogColor, _wFogRange, _wTime, _wShallow, _wDeep;

    /// <summary>Compiles the shaders and builds the meshes (needs an open window).</summary>
    public SceneDrawer(RenderTargets targets)
    {
        _targets = targets;
        _meshes = new GpuMeshes();

        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        // Instanced drawing reads each instance's matrix from this attribute; without it raylib draws nothing.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_lit, "instanceTransform");
        _locSunDir = Raylib.GetShaderLocation(_lit, "sunDir");
        _locLightColor = Raylib.GetShaderLocation(_lit, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_lit, "ambientColor");
        _locViewPos = Raylib.GetShaderLocation(_lit, "viewPos");
        _locRimColor = Raylib.GetShaderLocation(_lit, "rimColor");
        _locFogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_lit, "fogRange");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;

        _water = Raylib.LoadShaderFromMemory(ShaderSources.WaterVertex, ShaderSources.WaterFragment);
        _wLightDir = Raylib.GetShaderLocation(_water, "sunDir");
        _wLightColor = Raylib.GetShaderLocation(_water, "lightColor");
        _wViewPos = Raylib.GetShaderLocation(_water, "viewPos");
        _wFogColor = Raylib.GetShaderLocation(_water, "fogColor");
        _wFogRange = Raylib.GetShaderLocation(_water, "fogRange");
        _wTime = Raylib.GetShaderLocation(_water, "time");
        _wShallow = Raylib.GetShaderLocation(_water, "shallowColor");
        _wDeep = Raylib.GetShaderLocation(_water, "deepColor");
        _waterMaterial = Raylib.LoadMaterialDefault();
        _waterMaterial.Shader = _water;

        _shadow = Raylib.LoadShaderFromMemory(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        _shadow.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shadow, "instanceTransform");
        _shadowMaterial = Raylib.LoadMaterialDefault();
        _shadowMaterial.Shader = _shadow;
    }

    /// <summary>True when both shaders compiled.</summary>
    public bool ShadersValid => Raylib.IsShaderValid(_lit) && Raylib.IsShaderValid(_water) && Raylib.IsShaderValid(_shadow);

    /// <summary>Instanced draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws every off-screen camera into its texture; call before BeginDrawing.</summary>
    public void DrawOffScreen(RenderFrame frame, float time)
    {
        DrawCalls = 0;
        var cameras = frame.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var view = cameras[i];
            if (view.TargetTexture == Camera.WindowTarget) continue;
            var target = _targets.Get(view.TargetTexture, Math.Max(1, view.TextureWidth), Math.Max(1, view.TextureHeight));
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(RaylibColors.ToRaylib(view.ClearColor));
            DrawView(view, frame, target.Texture.Width, target.Texture.Height, Vector3.Zero, time);
            Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// Clears the window and draws the window cameras in depth order; call inside BeginDrawing. A camera with an
    /// opaque background starts the picture afresh, so the window cameras before it are not drawn at all (their
    /// picture would be covered); one with a see-through background draws over the cameras before it.
    /// </summary>
    public void DrawWindow(RenderFrame frame, int width, int height, float time)
    {
        var cameras = frame.Cameras;
        int first = FirstVisibleWindowCamera(cameras);
        if (first < 0)
        {
            Raylib.ClearBackground(RaylibColors.ToRaylib(frame.SkyColor));
            return;
        }

        for (int i = first; i < cameras.Count; i++)
        {
            var view = cameras[i];
            if (view.TargetTexture != Camera.WindowTarget) continue;
            if (i == first)
            {
                var horizon = RaylibColors.ToRaylib(view.ClearColor.WithAlpha(1f));
                Raylib.ClearBackground(horizon);
                SkyGradient.Draw(horizon, width, height);
            }
            else
            {
                // A later camera draws over the earlier picture: clear depth only (colour writes masked off).
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }

            DrawView(view, frame, width, height, frame.CameraNudge, time);
        }
    }

    /// <summary>
    /// The index of the first window camera whose drawing can be seen: the last one with an opaque background,
    /// else the first window camera; -1 when no camera draws to the window.
    /// </summary>
    public static int FirstVisibleWindowCamera(List<CameraView> cameras)
    {
        int first = -1;
        for (int i = 0; i < cameras.Count; i++)
        {
            var view = cameras[i];
            if (view.TargetTexture != Camera.WindowTarget) continue;
            if (first < 0 || view.ClearColor.A >= 1f) first = i;
        }

        return first;
    }

    private void DrawView(in CameraView camera, RenderFrame frame, int width, int height, Vector3 nudge, float time)
    {
        var view = ViewMath.Resolve(camera, nudge);
        var viewProjection = ViewMath.ViewProjection(view, width / (float)Math.Max(1, height));
        _batcher.Build(frame.Meshes, camera.CullingMask, viewProjection, view.Position);

        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective));
        // raylib's projection matches ours; its view does not mirror x, so put ours in (raylib layout: transposed).
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(ViewMath.View(view)));
        Rlgl.SetCullFace(CullFront);

        var fogColor = new Vector3(camera.ClearColor.R, camera.ClearColor.G, camera.ClearColor.B);
        var fogRange = new Vector2(frame.FogStart, frame.FogEnd);
        var lightColor = new Vector3(frame.LightColor.R, frame.LightColor.G, frame.LightColor.B);
        SetLitUniforms(frame, view.Position, fogColor, fogRange, lightColor);

        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.ToRaylib(batch.Color);
            fixed (Matrix4x4* transforms = batch.Transforms)
            {
                Raylib.DrawMeshInstanced(_meshes[batch.Mesh], _litMaterial, transforms, batch.Count);
            }

            DrawCalls++;
        }

        DrawShadows(frame, camera.CullingMask, view.Position);
        DrawWater(frame, camera.CullingMask, view.Position, fogColor, fogRange, lightColor, time);
        DrawParticles(frame, camera.CullingMask);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private void SetLitUniforms(RenderFrame frame, Vector3 eye, Vector3 fogColor, Vector2 fogRange, Vector3 lightColor)
    {
        var ambient = new Vector3(frame.AmbientColor.R, frame.AmbientColor.G, frame.AmbientColor.B);
        // What the shaders can take whole is worked out here once, not at every pixel.
        var sun = frame.LightDirection.LengthSquared() > 1e-12f ? -Vector3.Normalize(frame.LightDirection) : Vector3.UnitY;
        float span = MathF.Max(fogRange.Y - fogRange.X, 0.001f);
        Raylib.SetShaderValue(_lit, _locSunDir, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locRimColor, (lightColor + ambient) * 0.15f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogRange, new Vector2(1f / span, -fogRange.X / span), ShaderUniformDataType.Vec2);
    }

    private void DrawShadows(RenderFrame frame, int cullingMask, Vector3 eye)
    {
        int blobs = BlobShadows.Gather(frame.Meshes, cullingMask, eye, _blobs, _blobDistances);
        if (blobs == 0) return;
        int discs = BlobShadows.Place(frame.Meshes, cullingMask, _blobs, blobs, _discs, _discStrengths);
        if (discs == 0) return;
        // The discs blend over the surfaces they lie on: they test depth but never write it, and show from either side.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < discs; i++)
        {
            var disc = _discs[i];
            // Lifted a little over the surface so it never fights it for depth; the y scale is the strength.
            var world = Matrix4x4.CreateScale(disc.W * 2f, Math.Clamp(_discStrengths[i], 0f, 1f), disc.W * 2f) * Matrix4x4.CreateTranslation(disc.X, disc.Y + ShadowLift, disc.Z);
            _discTransforms[i] = Matrix4x4.Transpose(world);
        }

        _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)13, (byte)20, (byte)41, (byte)(255f * ShadowDarkness));
        fixed (Matrix4x4* transforms = _discTransforms)
        {
            Raylib.DrawMeshInstanced(_meshes[PrimitiveMesh.Plane], _shadowMaterial, transforms, discs);
        }

        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawWater(RenderFrame frame, int cullingMask, Vector3 eye, Vector3 fogColor, Vector2 fogRange, Vector3 lightColor, float time)
    {
        var water = frame.Water;
        if (water.Count == 0) return;
        // As for the lit shader: the direction towards the sun, and the fog as distance * x + y.
        var sun = frame.LightDirection.LengthSquared() > 1e-12f ? -Vector3.Normalize(frame.LightDirection) : Vector3.UnitY;
        float span = MathF.Max(fogRange.Y - fogRange.X, 0.001f);
        Raylib.SetShaderValue(_water, _wLightDir, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_water, _wLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_water, _wViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_water, _wFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_water, _wFogRange, new Vector2(1f / span, -fogRange.X / span), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_water, _wTime, time, ShaderUniformDataType.Float);
        for (int i = 0; i < water.Count; i++)
        {
            var surface = water[i];
            if (!RenderLayers.Contains(cullingMask, surface.Layer)) continue;
            Raylib.SetShaderValue(_water, _wShallow, surface.Color.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_water, _wDeep, surface.DeepColor.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.DrawMesh(_meshes.WaterGrid, _waterMaterial, Matrix4x4.Transpose(surface.World));
            DrawCalls++;
        }
    }

    private static void DrawParticles(RenderFrame frame, int cullingMask)
    {
        var particles = frame.Particles;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (!RenderLayers.Contains(cullingMask, p.Layer)) continue;
            // Small unlit cubes, batched by raylib into few draw calls; they read as bright chips in the low-poly look.
            Raylib.DrawCubeV(p.Position, new Vector3(p.Size), RaylibColors.ToRaylib(p.Color));
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _meshes.Dispose();
        // The materials share the shaders and raylib's default texture: unload the shaders only.
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_water);
        Raylib.UnloadShader(_shadow);
        _litMaterial.Shader = default;
        _waterMaterial.Shader = default;
        _shadowMaterial.Shader = default;
    }
}
