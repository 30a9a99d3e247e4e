/*
 * Builds a small scene wholly in code and loads it into a GameRuntime with in-memory services, so
 * no asset files or saved data are involved. Load creates the runtime, registers the objects from
 * Build as scene 0 and loads it; Build uses Shape for the things to be drawn. Layers divide these
 * between two cameras: the main one skips the hidden and preview layers, and the other draws only
 * the preview layer into a texture. Colours and positions are public, so a test can derive what it
 * expects from the same values.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Device;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Input;

namespace HazardSprint.Desktop.Tests;

/// <summary>A small scene built in code: a ground, a red box in view, a green box on a hidden layer, a shop preview and its camera.</summary>
internal static class FixtureScene
{
    public static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    public static readonly Color Green = new(0.1f, 0.9f, 0.1f);
    public static readonly Color Yellow = new(1f, 0.9f, 0.1f);
    public static readonly Color Ground = new(0.5f, 0.5f, 0.55f);
    public static readonly Color Sky = new(0.55f, 0.78f, 0.95f);

    /// <summary>Layer drawn by no camera of the fixture.</summary>
    public const int HiddenLayer = 3;

    /// <summary>Id of the off-screen preview texture.</summary>
    public const int PreviewTexture = 7;

    public static readonly Vector3 MainCameraPosition = new(0f, 3f, -8f);
    /// <summary>
    /// The red and green boxes mirror each other about x = 0, at the height the main camera looks
    /// at, so both would be in view if layers were ignored.
    /// </summary>
    public static readonly Vector3 RedBoxPosition = new(-1.5f, 1f, 0f);
    public static readonly Vector3 GreenBoxPosition = new(1.5f, 1f, 0f);
    /// <summary>
    /// Far from the rest of the scene, about 141 units from the origin, so the preview camera has
    /// the box to itself.
    /// </summary>
    public static readonly Vector3 PreviewBoxPosition = new(100f, 0f, 100f);

    /// <summary>A runtime with the fixture loaded.</summary>
    public static GameRuntime Load(IInput? input = null, IDevice? device = null)
    {
        // The fixed seed and the scripted and headless defaults keep runs repeatable; a test
        // passes its own input or device to drive the runtime.
        var runtime = new GameRuntime(new GameServices
        {
            Log = new MemoryLog(),
            Preferences = new MemoryPreferences(),
            Input = input ?? new ScriptedInput(),
            Device = device ?? new HeadlessDevice(),
            Seed = 1,
        });
        // Registration must come before LoadScene, which finds the scene by the same number. Build
        // runs anew for each call, so two runtimes share no objects.
        runtime.RegisterScene(0, new SceneDefinition(Build()));
        runtime.LoadScene(0);
        return runtime;
    }

    /// <summary>The fixture's root objects.</summary>
    public static List<GameObject> Build()
    {
        var roots = new List<GameObject>();

        var main = new GameObject("Main Camera");
        main.Transform.Position = MainCameraPosition;
        main.Transform.LookAt(new Vector3(0f, 1f, 0f));
        var mainCamera = main.AddComponent<Camera>();
        mainCamera.FieldOfView = 50f;
        // The complement keeps every layer bit set except those two, so an object put on a new
        // layer is drawn by this camera.
        mainCamera.CullingMask = ~(RenderLayers.MaskOf(HiddenLayer) | RenderLayers.MaskOf(RenderLayers.ShopPreview));
        mainCamera.ClearColor = Sky;
        mainCamera.Depth = 0;
        // Beyond the fog's end at 150, so distant things fade out fully before they are clipped.
        mainCamera.FarClip = 200f;
        roots.Add(main);

        var preview = new GameObject("Preview Camera");
        // Three units back along Z from the box, which the next line turns the camera to face.
        preview.Transform.Position = PreviewBoxPosition + new Vector3(0f, 0f, -3f);
        preview.Transform.LookAt(PreviewBoxPosition);
        var previewCamera = preview.AddComponent<Camera>();
        previewCamera.CullingMask = RenderLayers.MaskOf(RenderLayers.ShopPreview);
        previewCamera.TargetTexture = PreviewTexture;
        previewCamera.TextureWidth = 128;
        previewCamera.TextureHeight = 128;
        previewCamera.ClearColor = new Color(0.1f, 0.1f, 0.2f, 1f);
        previewCamera.Depth = -1;
        roots.Add(preview);

        var sun = new GameObject("Sun");
        // The sun is given no position, so the target point serves as a direction: mostly
        // downwards, a little to the left and away from the main camera.
        sun.Transform.LookAt(new Vector3(-0.3f, -1f, 0.4f));
        sun.AddComponent<Light>().Intensity = 1f;
        var atmosphere = sun.AddComponent<Atmosphere>();
        // The red box is about 8.4 units from the main camera, far short of 80, so fog does not
        // tint it.
        atmosphere.FogStart = 80f;
        atmosphere.FogEnd = 150f;
        roots.Add(sun);

        roots.Add(Shape("Ground", PrimitiveMesh.Plane, Vector3.Zero, new Vector3(40f, 1f, 40f), Ground, 0));
        roots.Add(Shape("Red Box", PrimitiveMesh.Box, RedBoxPosition, new Vector3(1.5f), Red, 0));
        // Same mesh, size and height as the red box; with the layer as the telling difference, its
        // absence from the picture can be put down to the culling mask.
        roots.Add(Shape("Green Box", PrimitiveMesh.Box, GreenBoxPosition, new Vector3(1.5f), Green, HiddenLayer));
        roots.Add(Shape("Preview Car", PrimitiveMesh.Box, PreviewBoxPosition, new Vector3(1.5f), Yellow, RenderLayers.ShopPreview));
        return roots;
    }

    /// <summary>An object drawing a primitive in one colour.</summary>
    public static GameObject Shape(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<Renderer>();
        renderer.Mesh = mesh;
        // Each shape gets a material of its own, so changing one object's material leaves the
        // others as they are.
        renderer.Materials = [new Material(name, color)];
        return go;
    }
}
