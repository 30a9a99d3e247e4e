/*
 * Checks what SceneRenderCollector copies from a scene into a RenderFrame: cameras, meshes, water,
 * light and fog. Scenes come from FixtureScene or are built from a few GameObjects and loaded
 * through a GameRuntime; Collect then fills a frame whose lists the tests read. Several tests
 * collect twice into one frame, because a frame is meant to be reused and must hold nothing from
 * the pass before.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;

namespace HazardSprint.Desktop.Tests.Rendering;

public class SceneRenderCollectorTests
{
    private static RenderFrame Collect(GameRuntime runtime)
    {
        var frame = new RenderFrame();
        new SceneRenderCollector().Collect(runtime.Scene, frame);
        return frame;
    }

    [Fact]
    public void Cameras_are_listed_by_depth_with_their_view_settings()
    {
        var frame = Collect(FixtureScene.Load());

        Assert.Equal(2, frame.Cameras.Count);
        var preview = frame.Cameras[0];
        var main = frame.Cameras[1];
        // The preview has the lower depth, -1, and so comes first in the list, ahead of the
        // window's camera.
        Assert.Equal(-1, preview.Depth);
        Assert.Equal(FixtureScene.PreviewTexture, preview.TargetTexture);
        Assert.Equal((128, 128), (preview.TextureWidth, preview.TextureHeight));
        Assert.Equal(RenderLayers.MaskOf(RenderLayers.ShopPreview), preview.CullingMask);

        Assert.Equal(Camera.WindowTarget, main.TargetTexture);
        Assert.Equal(50f, main.FieldOfView);
        Assert.Equal((0.1f, 200f), (main.NearClip, main.FarClip));
        Assert.Equal(FixtureScene.MainCameraPosition, main.Position);
        // The camera looks at (0, 1, 0): its target is one unit along that direction.
        var expected = Vector3.Normalize(new Vector3(0f, 1f, 0f) - FixtureScene.MainCameraPosition);
        Assert.True(Vector3.Distance(FixtureScene.MainCameraPosition + expected, main.Target) < 1e-4f);
        Assert.True(main.Up.Y > 0.9f);
    }

    [Fact]
    public void Cameras_of_equal_depth_keep_scene_order()
    {
        var roots = new List<GameObject>();
        foreach (var (name, depth) in new[] { ("B", 2), ("A", 1), ("C", 2), ("D", 1) })
        {
            var go = new GameObject(name);
            go.AddComponent<Camera>().Depth = depth;
            // The field of view serves as a label: it holds the first letter of the name as a
            // number, which the assertion turns back into a char.
            go.GetComponent<Camera>()!.FieldOfView = name[0];
            roots.Add(go);
        }

        var frame = Collect(Load(roots));

        // Depth 1 comes first with A before D, then depth 2 with B before C, as they stand in the
        // scene. A sort that is not stable could swap the equal ones.
        Assert.Equal("ADBC", new string(frame.Cameras.Select(c => (char)c.FieldOfView).ToArray()));
    }

    /// <summary>
    /// A box casts only when marked, while a capsule casts even with the mark off.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Box, false, false)]
    [InlineData(PrimitiveMesh.Box, true, true)]
    [InlineData(PrimitiveMesh.Capsule, false, true)]
    public void Marked_renderers_and_capsules_cast_shadows(PrimitiveMesh mesh, bool marked, bool casts)
    {
        var go = new GameObject("Caster");
        var renderer = go.AddComponent<Renderer>();
        renderer.Mesh = mesh;
        renderer.CastsShadow = marked;
        renderer.Materials = [new Material("caster", Color.White)];

        var frame = Collect(Load(new List<GameObject> { go }));

        Assert.Equal(casts, frame.Meshes.Single().CastsShadow);
    }

    [Fact]
    public void Meshes_carry_their_main_colour_layer_and_placement()
    {
        var frame = Collect(FixtureScene.Load());

        // All four shapes are listed, those on the hidden and preview layers too. The collector
        // passes the layer on and leaves the choice to each camera's culling mask.
        Assert.Equal(4, frame.Meshes.Count);
        var red = frame.Meshes.Single(m => m.Color == FixtureScene.Red);
        Assert.Equal(PrimitiveMesh.Box, red.Mesh);
        Assert.Equal(0, red.Layer);
        Assert.Equal(FixtureScene.RedBoxPosition, red.World.Translation);
        // With no rotation, M11 of the world matrix is the scale along x, so this shows that size
        // is carried as well as position.
        Assert.Equal(1.5f, red.World.M11, 4);
        Assert.Equal(FixtureScene.HiddenLayer, frame.Meshes.Single(m => m.Color == FixtureScene.Green).Layer);
        Assert.Equal(RenderLayers.ShopPreview, frame.Meshes.Single(m => m.Color == FixtureScene.Yellow).Layer);
    }

    [Fact]
    public void Inactive_objects_disabled_renderers_and_cameras_are_left_out()
    {
        var runtime = FixtureScene.Load();
        // Three ways of hiding are tried: the whole object inactive, the renderer disabled and the
        // camera disabled. One of the two cameras is left.
        runtime.Scene.Find("Red Box")!.SetActive(false);
        runtime.Scene.Find("Green Box")!.GetComponent<Renderer>()!.Enabled = false;
        runtime.Scene.Find("Preview Camera")!.GetComponent<Camera>()!.Enabled = false;

        var frame = Collect(runtime);

        Assert.DoesNotContain(frame.Meshes, m => m.Color == FixtureScene.Red || m.Color == FixtureScene.Green);
        Assert.Single(frame.Cameras);
    }

    [Fact]
    public void Children_are_placed_by_their_parents_and_hidden_with_them()
    {
        var parent = FixtureScene.Shape("Parent", PrimitiveMesh.Sphere, new Vector3(10f, 0f, 0f), Vector3.One, FixtureScene.Red, 0);
        var child = FixtureScene.Shape("Child", PrimitiveMesh.Cone, new Vector3(0f, 2f, 0f), Vector3.One, FixtureScene.Green, 2);
        // With keepWorld false the child's (0, 2, 0) is read as an offset from its parent at (10,
        // 0, 0), which puts it at (10, 2, 0).
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        var runtime = Load([parent]);

        var frame = Collect(runtime);
        Assert.Equal(new Vector3(10f, 2f, 0f), frame.Meshes.Single(m => m.Mesh == PrimitiveMesh.Cone).World.Translation);

        runtime.Scene.Find("Parent")!.SetActive(false);
        // The same frame is filled again, so an empty list proves both that the child is hidden
        // with its parent and that old meshes are cleared.
        new SceneRenderCollector().Collect(runtime.Scene, frame);
        Assert.Empty(frame.Meshes);
    }

    [Fact]
    public void A_colour_change_on_the_renderers_own_material_shows_in_the_next_frame()
    {
        var runtime = FixtureScene.Load();
        var collector = new SceneRenderCollector();
        var frame = new RenderFrame();
        collector.Collect(runtime.Scene, frame);

        // The change is made after a first pass, so a colour the collector had kept from that pass
        // would show up here.
        runtime.Scene.Find("Red Box")!.GetComponent<Renderer>()!.GetOwnMaterial()!.SetColor("_Color", FixtureScene.Yellow);
        collector.Collect(runtime.Scene, frame);

        // The fixture has one yellow shape already, and the recoloured box makes two. The total of
        // four shows that the second pass replaced the list and did not add to it.
        Assert.Equal(2, frame.Meshes.Count(m => m.Color == FixtureScene.Yellow));
        Assert.Equal(4, frame.Meshes.Count);
    }

    [Fact]
    public void Water_takes_its_shallow_and_deep_colours_from_its_material()
    {
        var go = new GameObject("Water");
        var material = new Material("Water", new Color(0.2f, 0.6f, 0.8f, 0.8f));
        // The deep colour is a vector property of the material, while the shallow one is its main
        // colour.
        material.SetVector("_DeepColor", new Vector4(0f, 0.1f, 0.4f, 1f));
        go.AddComponent<WaterSurface>().Material = material;
        var plain = new GameObject("Plain Water");
        // This surface gets no material, so both its colours must fall back to the defaults of
        // WaterSurface.
        plain.AddComponent<WaterSurface>();
        var runtime = Load([go, plain]);

        var frame = Collect(runtime);

        Assert.Equal(2, frame.Water.Count);
        Assert.Equal(new Color(0.2f, 0.6f, 0.8f, 0.8f), frame.Water[0].Color);
        Assert.Equal(new Color(0f, 0.1f, 0.4f, 1f), frame.Water[0].DeepColor);
        Assert.Equal(WaterSurface.DefaultColor, frame.Water[1].Color);
        Assert.Equal(WaterSurface.DefaultDeepColor, frame.Water[1].DeepColor);
    }

    [Fact]
    public void The_first_light_and_atmosphere_set_the_environment_and_defaults_return_without_them()
    {
        var runtime = FixtureScene.Load();
        var collector = new SceneRenderCollector();
        var frame = new RenderFrame();
        collector.Collect(runtime.Scene, frame);

        // The light direction is compared as a unit vector and within a small tolerance, since it
        // comes out of rotation arithmetic.
        var expected = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        Assert.True(Vector3.Distance(expected, frame.LightDirection) < 1e-4f);
        Assert.Equal((80f, 150f), (frame.FogStart, frame.FogEnd));

        runtime.Scene.Find("Sun")!.SetActive(false);
        collector.Collect(runtime.Scene, frame);
        // The frame still held the sun's values from the first pass, so the collector has to reset
        // them when it finds no source.
        Assert.Equal(RenderFrame.DefaultLightDirection, frame.LightDirection);
        Assert.Equal(RenderFrame.DefaultFogEnd, frame.FogEnd);
    }

    [Fact]
    public void Collecting_a_steady_scene_again_allocates_nothing()
    {
        var runtime = FixtureScene.Load();
        var collector = new SceneRenderCollector();
        var frame = new RenderFrame();
        // Two passes go unmeasured, so that the frame's lists can grow to size and one-time work
        // is done before counting starts.
        collector.Collect(runtime.Scene, frame);
        collector.Collect(runtime.Scene, frame);

        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ten passes are summed, so an allocation made only on some of them is more likely to be
        // caught.
        for (int i = 0; i < 10; i++) collector.Collect(runtime.Scene, frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(4, frame.Meshes.Count);
    }

    /// <summary>
    /// Wraps loose objects in a scene of their own with in-memory log and preferences. The scene
    /// must be registered under index 0 before LoadScene asks for that index. Children come along
    /// through their parents, so the list needs just the roots.
    /// </summary>
    private static GameRuntime Load(List<GameObject> roots)
    {
        var runtime = new GameRuntime(new GameServices { Log = new MemoryLog(), Preferences = new MemoryPreferences() });
        runtime.RegisterScene(0, new SceneDefinition(roots));
        runtime.LoadScene(0);
        return runtime;
    }
}
