using System.Numerics;
using HazardSprint.Desktop;
using HazardSprint.Desktop.Rendering;
using HazardSprint.Desktop.Services;
using HazardSprint.Game;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Ui;
using Raylib_cs;

namespace HazardSprint.Bench;

/// <summary>
/// The level measurement: the shipped scene with a race started on the multi-player track, run and drawn at
/// 1280x720 exactly as the game's window does (game frame, scene gathering, widgets, lit instanced drawing),
/// against a bare raylib loop drawing the same meshes (one DrawMesh each, a plain lit shader). Both run in the
/// same window, in alternating blocks of frames, so a busy machine slows both alike.
/// </summary>
internal static class LevelBench
{
    /// <summary>The menu button that chooses the multi-player track.</summary>
    private const string TrackButton = "UI/MainMenu/MultiPlayerButton";

    /// <summary>The button that closes the offline notice (the bench has no internet check, so every load shows it).</summary>
    private const string OfflineOkButton = "UI/NoInternetPanel/Card/OkButton";

    /// <summary>The frame rate the game must keep.</summary>
    private const double TargetFps = 60.0;

    /// <summary>The most the game's frame may cost over the bare loop's.</summary>
    private const double TargetRatio = 1.25;

    /// <summary>How many times the two loops take turns.</summary>
    private const int Rounds = 6;

    public static int Run(string[] args)
    {
        int frames = BenchArgs.Number(args, "--frames", 600);
        // Past the countdown and a little racing: the race is under way when the measurement starts.
        int warmupSeconds = BenchArgs.Number(args, "--warmup-seconds", 8);
        string? screenshot = BenchArgs.Text(args, "--screenshot");
        int block = Math.Max(1, frames / Rounds);
        frames = block * Rounds;
        var log = new MemoryLog();

        var ours = new FrameStats(0, frames);
        var bare = new FrameStats(0, frames);
        int drawCalls, meshes, widgets, bareDraws, warmedUp;
        using (var host = new DesktopHost(new DesktopHostOptions { Title = "HazardSprint level bench" }, log))
        {
            GameController.ResetClassWideFields();
            var runtime = new GameRuntime(new GameServices { Log = log, Prefs = new MemoryPreferences(), Input = host.Input, Audio = host.Audio, Device = host.Device, Seed = 1 });
            using var systems = GameSystems.Attach(runtime, host.TextMeasurer);
            runtime.RegisterScene(0, GameContent.LoadMainScene(GameContent.DefaultRoot));
            runtime.LoadScene(0);
            Action<RenderFrame> fillUi = f =>
            {
                systems.Ui.SetScreenSize(host.ScreenWidth, host.ScreenHeight);
                systems.Ui.EmitDraws(f);
            };
            Action afterFrame = () =>
            {
                // Whatever the scene asks for, the measurement runs unthrottled.
                runtime.Time.TargetFrameRate = 0;
                runtime.Time.VSync = false;
            };

            host.RunFrame(runtime, fillUi, afterFrame);
            ClickTrack(runtime);
            double started = runtime.Time.UnscaledTime;
            int warmup = 0;
            while (runtime.Time.UnscaledTime - started < warmupSeconds && !host.ShouldStop(runtime))
            {
                host.RunFrame(runtime, fillUi, afterFrame);
                // A player closes the notice at once; left open it would dim the race being measured.
                var ok = runtime.Scene.Find(OfflineOkButton)?.GetComponent<Button>();
                if (ok is not null && ok.IsActiveAndEnabled) ok.Click();
                warmup++;
            }
            if (!log.Lines.Any(l => l.Message.Contains("Start Normal Level", StringComparison.Ordinal)))
            {
                Console.Error.WriteLine("level: the race did not start; the figures would be of the menu.");
                PrintWarnings(log);
                return 1;
            }

            using var scene = new BareScene(host.Frame);
            for (int round = 0; round < Rounds && !host.ShouldStop(runtime); round++)
            {
                for (int i = 0; i < block && !host.ShouldStop(runtime); i++)
                {
                    host.RunFrame(runtime, fillUi, afterFrame);
                    ours.Tick();
                }

                ours.Pause();
                if (round == Rounds / 2 && screenshot is not null) host.Device.CaptureScreenshot(screenshot);
                for (int i = 0; i < block; i++)
                {
                    scene.DrawFrame();
                    bare.Tick();
                }

                if (round == Rounds / 2 && screenshot is not null) ScreenCapture.Write(Path.ChangeExtension(screenshot, null) + "-bare.png", log);
                bare.Pause();
            }

            warmedUp = warmup;
            drawCalls = host.LastDrawCalls;
            meshes = host.Frame.Meshes.Count;
            widgets = host.Frame.Ui.Count;
            bareDraws = scene.DrawCalls;
            runtime.Shutdown();
        }

        double ratio = ours.MedianMs / bare.MedianMs;
        Console.WriteLine($"level: shipped scene, multi-player track, race under way, 1280x720, {ours.Count}+{bare.Count} frames in {Rounds} alternating rounds after {warmedUp} warm-up frames ({warmupSeconds} s), {Environment.ProcessorCount} cores");
        Console.WriteLine($"  game window   {ours.Summary()}   ({meshes} meshes, {drawCalls} draw calls, {widgets} widget items)");
        Console.WriteLine($"  bare raylib   {bare.Summary()}   ({bareDraws} draw calls of the same meshes)");
        Console.WriteLine($"  frame time game/bare (median)  {ratio:F2}x   (target: >= {TargetFps:F0} fps and <= {TargetRatio:F2}x)");
        bool met = ours.FramesPerSecond >= TargetFps && ratio <= TargetRatio;
        Console.WriteLine(met ? "  target met" : "  TARGET MISSED");
        PrintWarnings(log);
        return 0;
    }

    private static void ClickTrack(GameRuntime runtime)
    {
        var button = runtime.Scene.Find(TrackButton)?.GetComponent<Button>()
            ?? throw new InvalidOperationException($"The scene has no {TrackButton}.");
        button.Click();
    }

    private static void PrintWarnings(MemoryLog log)
    {
        foreach (var line in log.Lines)
        {
            if (line.Level >= LogLevel.Warning) Console.WriteLine($"  log: {line}");
        }
    }
}

/// <summary>
/// The bare comparison: a fixed list of meshes drawn with one DrawMesh each and a plain lit shader (sun and
/// ambient), as a hand-written raylib game would, with no game, gathering, batching or widgets. It draws the
/// window cameras of a frame that the game's window shows, in the same order, into the open window.
/// </summary>
internal sealed unsafe class BareScene : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            float sun = max(dot(normalize(fragNormal), -lightDir), 0.0);
            finalColor = vec4(colDiffuse.rgb * (ambientColor + lightColor * sun), colDiffuse.a);
        }
        """;

    private readonly GpuMeshes _meshes = new();
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly Raylib_cs.Color _clear;
    private readonly (ResolvedView View, (PrimitiveMesh Mesh, Matrix4x4 Transform, Raylib_cs.Color Color)[] Draws)[] _views;

    /// <summary>Takes the meshes each visible window camera of <paramref name="frame"/> sees (chosen once: the loop only draws).</summary>
    public BareScene(RenderFrame frame)
    {
        int first = SceneDrawer.FirstVisibleWindowCamera(frame.Cameras);
        var views = new List<(ResolvedView, (PrimitiveMesh, Matrix4x4, Raylib_cs.Color)[])>();
        for (int c = Math.Max(0, first); c < frame.Cameras.Count; c++)
        {
            var camera = frame.Cameras[c];
            if (camera.TargetTexture != Camera.WindowTarget) continue;
            if (views.Count == 0) _clear = RaylibColors.ToRaylib(camera.ClearColor.WithAlpha(1f));
            var view = ViewMath.Resolve(camera, Vector3.Zero);
            var frustum = new Frustum(ViewMath.ViewProjection(view, 1280f / 720f));
            var draws = new List<(PrimitiveMesh, Matrix4x4, Raylib_cs.Color)>();
            foreach (var mesh in frame.Meshes)
            {
                if (!RenderLayers.Contains(camera.CullingMask, mesh.Layer)) continue;
                var (centre, radius) = Frustum.BoundsOfUnitShape(mesh.World);
                if (!frustum.IntersectsSphere(centre, radius)) continue;
                draws.Add((mesh.Mesh, Matrix4x4.Transpose(mesh.World), RaylibColors.ToRaylib(mesh.Color)));
            }

            foreach (var water in frame.Water)
            {
                if (RenderLayers.Contains(camera.CullingMask, water.Layer)) draws.Add((PrimitiveMesh.Plane, Matrix4x4.Transpose(water.World), RaylibColors.ToRaylib(water.Color)));
            }

            views.Add((view, draws.ToArray()));
            DrawCalls += draws.Count;
        }

        _views = views.ToArray();
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), frame.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightColor"), new Vector3(frame.LightColor.R, frame.LightColor.G, frame.LightColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambientColor"), new Vector3(frame.AmbientColor.R, frame.AmbientColor.G, frame.AmbientColor.B), ShaderUniformDataType.Vec3);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Draw calls of one frame.</summary>
    public int DrawCalls { get; }

    /// <summary>Draws and presents one frame.</summary>
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_clear);
        for (int v = 0; v < _views.Length; v++)
        {
            var (view, draws) = _views[v];
            if (v > 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }

            Rlgl.SetClipPlanes(view.Near, view.Far);
            Raylib.BeginMode3D(new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective));
            // The game's own view (raylib's would mirror the picture), so both loops draw the same pixels.
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(ViewMath.View(view)));
            Rlgl.SetCullFace(0);
            for (int i = 0; i < draws.Length; i++)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = draws[i].Color;
                Raylib.DrawMesh(_meshes[draws[i].Mesh], _material, draws[i].Transform);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
        }

        Raylib.EndDrawing();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _meshes.Dispose();
        _material.Shader = default;
        Raylib.UnloadShader(_shader);
    }
}
