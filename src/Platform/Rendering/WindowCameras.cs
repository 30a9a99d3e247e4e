using System.Runtime.CompilerServices;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Rendering;

/// <summary>
/// The cameras of each scene that are active and enabled, kept as they switch on and off (their enable and disable
/// moments), so the camera the window shows is found without a search of the whole scene (the menu and a race hold
/// a thousand objects and more). Every camera a scene loads or copies in play takes part.
/// </summary>
public static class WindowCameras
{
    // Per scene, so runtimes on other threads (tests, benches) never share a list; a discarded scene takes its list along.
    private static readonly ConditionalWeakTable<Scene, List<Camera>> Lists = new();

    /// <summary>
    /// The active, enabled camera that draws to the window with the highest depth: the one whose picture the window
    /// shows; null when there is none. Of two or more at that depth, the first in the scene's order, as a search
    /// of the scene from its roots would find it.
    /// </summary>
    /// <param name="scene">The scene whose cameras are looked at.</param>
    /// <param name="scratch">A list a search of the scene may use (only when cameras share the highest depth); left empty.</param>
    public static Camera? Shown(Scene scene, List<Camera> scratch)
    {
        Camera? shown = null;
        bool shared = false;
        if (Lists.TryGetValue(scene, out var cameras))
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsActiveAndEnabled || c.TargetTexture != Camera.WindowTarget) continue;
                if (shown is null || c.Depth > shown.Depth) (shown, shared) = (c, false);
                else if (c.Depth == shown.Depth) shared = true;
            }
        }
        return shared ? Search(scene, scratch) : shown;
    }

    /// <summary>The same answer from a search of the whole scene, in its order.</summary>
    internal static Camera? Search(Scene scene, List<Camera> scratch)
    {
        scratch.Clear();
        scene.FindObjectsOfType(scratch);
        Camera? shown = null;
        foreach (var c in scratch)
        {
            if (!c.IsActiveAndEnabled || c.TargetTexture != Camera.WindowTarget) continue;
            if (shown is null || c.Depth > shown.Depth) shown = c;
        }
        scratch.Clear();
        return shown;
    }

    internal static void Enabled(Camera camera)
    {
        if (camera.GameObject.Scene is not { } scene) return;
        var cameras = Lists.GetOrCreateValue(scene);
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal static void Disabled(Camera camera)
    {
        if (camera.GameObject.Scene is { } scene && Lists.TryGetValue(scene, out var cameras)) cameras.Remove(camera);
    }
}
