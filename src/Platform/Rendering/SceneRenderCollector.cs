/*
 * Flattens the tree of game objects into the draw lists of one frame. Collect resets the frame,
 * then Visit walks depth-first from each root and hands each recognised component to an Add
 * method, which appends a list entry, or a Use method, which overwrites the frame's light or
 * atmosphere values. Cameras are sorted last, once the walk has found them all. The two found
 * flags belong to the pass in progress, so one collector must not run two passes at the same time.
 */
using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Rendering;

/// <summary>
/// Gathers what the live scene draws into a <see cref="RenderFrame"/>: once per frame it walks the active objects
/// and lists the cameras (by depth), the renderers' meshes with their main colours, the water surfaces, the sun and
/// the atmosphere. It keeps no per-frame garbage: the frame's lists are cleared and refilled in place.
/// </summary>
public sealed class SceneRenderCollector
{
    private const string ColorProperty = "_Color";
    private const string DeepColorProperty = "_DeepColor";

    /// <summary>
    /// These make the first usable light and the first atmosphere in walk order win. Collect must
    /// lower them before each walk, or later frames would keep the defaults.
    /// </summary>
    private bool _lightFound;
    private bool _atmosphereFound;

    /// <summary>
    /// Clears <paramref name="frame"/> (the UI list too: fill it after this call) and fills it from the active
    /// objects of <paramref name="scene"/>.
    /// </summary>
    public void Collect(Scene scene, RenderFrame frame)
    {
        frame.Clear();
        // Clear leaves light, ambient, sky and fog alone, so without this a light that has gone
        // would keep shining from the previous frame.
        frame.ResetEnvironment();
        _lightFound = false;
        _atmosphereFound = false;

        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], frame);
        }

        SortCamerasByDepth(frame.Cameras);
    }

    private void Visit(GameObject go, RenderFrame frame)
    {
        // Returning here also skips the children, so an inactive or destroyed object hides its
        // whole subtree.
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;

        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Renderer renderer:
                    AddMesh(renderer, go, frame);
                    break;
                case Camera camera:
                    AddCamera(camera, frame);
                    break;
                case WaterSurface water:
                    AddWater(water, go, frame);
                    break;
                case ParticleEffect particles:
                    if (particles.Enabled) particles.Emit(frame.Particles, go.Layer);
                    break;
                case Light light:
                    UseLight(light, frame);
                    break;
                case Atmosphere atmosphere:
                    UseAtmosphere(atmosphere, frame);
                    break;
            }
        }

        // Children come after the object's own components, so a parent's light is chosen before a
        // child's.
        var transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.GetChild(i)!.GameObject, frame);
        }
    }

    private static void AddMesh(Renderer renderer, GameObject go, RenderFrame frame)
    {
        // An empty material list draws nothing, whereas a null first slot still draws, in white.
        if (!renderer.Enabled || renderer.Materials.Length == 0) return;
        var material = renderer.Materials[0];
        frame.Meshes.Add(new MeshDraw
        {
            Mesh = renderer.Mesh,
            World = go.Transform.WorldMatrix,
            Color = material is null ? Color.White : material.GetColor(ColorProperty),
            Layer = go.Layer,
            CastsShadow = renderer.CastsShadow || renderer.Mesh == PrimitiveMesh.Capsule,
        });
    }

    private static void AddCamera(Camera camera, RenderFrame frame)
    {
        if (!camera.IsActiveAndEnabled) return;
        var t = camera.Transform;
        var position = t.Position;
        bool offScreen = camera.TargetTexture != Camera.WindowTarget;
        // The view looks at a point ahead along the forward axis. Off-screen sizes are raised to
        // at least 1 pixel, so 0 by 256 becomes 1 by 256; window views carry 0.
        frame.Cameras.Add(new CameraView
        {
            Position = position,
            Target = position + t.Forward,
            Up = t.Up,
            FieldOfView = camera.FieldOfView,
            CullingMask = camera.CullingMask,
            TargetTexture = offScreen ? camera.TargetTexture : Camera.WindowTarget,
            TextureWidth = offScreen ? Math.Max(1, camera.TextureWidth) : 0,
            TextureHeight = offScreen ? Math.Max(1, camera.TextureHeight) : 0,
            ClearColor = camera.ClearColor,
            Depth = camera.Depth,
            NearClip = camera.NearClip,
            FarClip = camera.FarClip,
        });
    }

    private static void AddWater(WaterSurface water, GameObject go, RenderFrame frame)
    {
        if (!water.Enabled) return;
        var material = water.Material;
        // HasProperty is asked first because GetColor answers white for a missing colour, which
        // would hide the water defaults.
        frame.Water.Add(new WaterDraw
        {
            World = go.Transform.WorldMatrix,
            Color = material is not null && material.HasProperty(ColorProperty) ? material.GetColor(ColorProperty) : WaterSurface.DefaultColor,
            DeepColor = material is not null && material.HasProperty(DeepColorProperty) ? material.GetColor(DeepColorProperty) : WaterSurface.DefaultDeepColor,
            Layer = go.Layer,
        });
    }

    private void UseLight(Light light, RenderFrame frame)
    {
        // The first active light is the sun; any others are ignored.
        if (_lightFound || !light.Enabled) return;
        // Set only past the Enabled test, so a switched-off light leaves the place to a later one.
        _lightFound = true;
        var direction = light.Transform.Forward;
        // Normalising a zero-length vector gives NaN, so directions no longer than about 0.0001
        // use the default.
        frame.LightDirection = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : RenderFrame.DefaultLightDirection;
        // Negative intensity counts as 0, giving a black light.
        float k = MathF.Max(0f, light.Intensity);
        frame.LightColor = new Color(light.Color.R * k, light.Color.G * k, light.Color.B * k, 1f);
    }

    private void UseAtmosphere(Atmosphere atmosphere, RenderFrame frame)
    {
        if (_atmosphereFound) return;
        _atmosphereFound = true;
        frame.AmbientColor = atmosphere.AmbientColor;
        frame.SkyColor = atmosphere.SkyColor;
        frame.FogStart = atmosphere.FogStart;
        // Keeps the end beyond the start: a start of 90 with an end of 50 gives 90.001.
        frame.FogEnd = MathF.Max(atmosphere.FogEnd, atmosphere.FogStart + 0.001f);
    }

    /// <summary>A stable insertion sort: cameras of equal depth keep scene order, and nothing is allocated.</summary>
    private static void SortCamerasByDepth(List<CameraView> cameras)
    {
        for (int i = 1; i < cameras.Count; i++)
        {
            var current = cameras[i];
            int j = i - 1;
            // The strict comparison keeps ties in order: depths 1, 0, 1 become 0, 1, 1 with the
            // first 1 still ahead of the last.
            while (j >= 0 && cameras[j].Depth > current.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }

            cameras[j + 1] = current;
        }
    }
}
