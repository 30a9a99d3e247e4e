/*
 * Compares the desktop host's frame rate with what raylib reaches on its own for the same course.
 * Run drives the host first, with a TickSystem in its runtime feeding one FrameStats; MeasureBare
 * then rebuilds the scene, gathers its draws once and feeds a second FrameStats from a plain loop.
 * Both get the same warm-up, frame and object counts, so the two rates can be divided. The host is
 * disposed before the bare window opens, as raylib has one window per process.
 */
using System.Numerics;
using HazardSprint.Desktop;
using HazardSprint.Desktop.Rendering;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;
using Raylib_cs;

namespace HazardSprint.Bench;

/// <summary>
/// The render measurement: the course fixture drawn at 1280x720 by the desktop host (collection, instancing,
/// lighting, water, shadows), then the same meshes drawn by a bare raylib loop (one DrawMesh per object, default shader).
/// </summary>
internal static unsafe class RenderBench
{
    private sealed class TickSystem(FrameStats stats) : IFrameSystem
    {
        public void Update(GameTime time) => stats.Tick();

        public void Reset()
        {
        }
    }

    public static int Run(int frames, int warmup, int objects, string? screenshot)
    {
        var log = new MemoryLog();

        var ours = new FrameStats(warmup, frames);
        int drawCalls;
        int meshCount;
        // With the defaults the host stops after 60 + 600 + 2 = 662 frames, two more than the
        // warm-up and measured frames together. A picture is asked for after frame 30, inside the
        // default warm-up, so saving it stays out of the measured frames.
        using (var host = new DesktopHost(new DesktopHostOptions { ExitAfterFrames = warmup + frames + 2, SmokeScreenshotAfterFrames = screenshot is null ? 0 : 30, SmokeScreenshotPath = screenshot }, log))
        {
            var runtime = new GameRuntime(new GameServices { Log = log, Preferences = new MemoryPreferences(), Input = host.Input, Audio = host.Audio, Device = host.Device, Seed = 1 });
            // The frame cap and VSync are both off, as SetTargetFPS(0) lifts the cap for the bare
            // loop; otherwise the limit would be measured and not the drawing.
            runtime.Time.TargetFrameRate = 0;
            runtime.Time.VSync = false;
            runtime.RegisterScene(0, new SceneDefinition(CourseScene.Build(objects)));
            runtime.LoadScene(0);
            runtime.AddFrameSystem(new TickSystem(ours));
            host.Run(runtime);
            drawCalls = host.LastDrawCalls;
            meshCount = host.Frame.Meshes.Count;
            runtime.Shutdown();
        }

        var bare = MeasureBare(objects, warmup, frames);

        Console.WriteLine($"render: {meshCount} primitives at 1280x720, {frames} frames after {warmup} warm-up, {Environment.ProcessorCount} cores");
        Console.WriteLine($"  desktop host  {ours.Summary()}   ({drawCalls} draw calls)");
        Console.WriteLine($"  bare raylib   {bare.Summary()}   ({meshCount} draw calls)");
        // Above 1 the host is faster: 900 against 600 frames per second gives 1.50.
        Console.WriteLine($"  ratio host/bare  {ours.FramesPerSecond / bare.FramesPerSecond:F2}");
        foreach (var line in log.Lines)
        {
            if (line.Level >= LogLevel.Warning) Console.WriteLine($"  log: {line}");
        }

        return 0;
    }

    private static FrameStats MeasureBare(int objects, int warmup, int frames)
    {
        // The same draws the host gathers, gathered once up front: the bare loop only draws.
        var runtime = new GameRuntime(new GameServices { Log = new MemoryLog(), Preferences = new MemoryPreferences(), Seed = 1 });
        runtime.RegisterScene(0, new SceneDefinition(CourseScene.Build(objects)));
        runtime.LoadScene(0);
        var frame = new RenderFrame();
        new SceneRenderCollector().Collect(runtime.Scene, frame);
        var view = frame.Cameras[0];
        var draws = frame.Meshes.ToArray();
        var transforms = new Matrix4x4[draws.Length];
        var colors = new Raylib_cs.Color[draws.Length];
        for (int i = 0; i < draws.Length; i++)
        {
            // System.Numerics keeps the translation in the fourth row, raylib expects it in the
            // fourth column; untransposed, the objects would be drawn in the wrong place.
            transforms[i] = Matrix4x4.Transpose(draws[i].World);
            // The cast cuts the fraction off: 0.5 * 255 = 127.5 becomes 127. Alpha is fixed at
            // 255, so each mesh is drawn opaque.
            colors[i] = new Raylib_cs.Color((byte)(draws[i].Color.R * 255), (byte)(draws[i].Color.G * 255), (byte)(draws[i].Color.B * 255), (byte)255);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "HazardSprint bare raylib");
        Raylib.SetTargetFPS(0);
        var stats = new FrameStats(warmup, frames);
        // Made after InitWindow and disposed before CloseWindow, because GPU meshes need the
        // window's graphics context.
        using (var meshes = new GpuMeshes())
        {
            var material = Raylib.LoadMaterialDefault();
            var camera = new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective);
            while (!stats.Done && !Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(140, 199, 242, 255));
                Raylib.BeginMode3D(camera);
                for (int i = 0; i < draws.Length; i++)
                {
                    // One material serves all the draws, so its colour has to be set before each
                    // DrawMesh.
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
                    Raylib.DrawMesh(meshes[draws[i].Mesh], material, transforms[i]);
                }

                Raylib.EndMode3D();
                Raylib.EndDrawing();
                // Ticks after EndDrawing, so that the buffer swap counts in the frame's time.
                stats.Tick();
            }
        }

        Raylib.CloseWindow();
        return stats;
    }
}
