using System.Collections;
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Course;

/// <summary>
/// The course's shared effects: the camera shake of a hammer blow, fading objects see-through for scene actions,
/// and the racers' path speeds (path units per second), shared by the player and the computer racers.
/// </summary>
public class HelperScript : Behaviour
{
    /// <summary>The player's racer, running.</summary>
    public static float PlayerRunSpeed = 1.8f;
    /// <summary>The player's racer, walking carefully.</summary>
    public static float PlayerCareSpeed = 0.7f;
    /// <summary>The player's racer, climbing.</summary>
    public static float PlayerStairSpeed = 0.6f;
    /// <summary>A computer racer, running.</summary>
    public static float AIRunSpeed = 1.4f;
    /// <summary>A computer racer, walking carefully.</summary>
    public static float AICareSpeed = 0.6f;
    /// <summary>A computer racer, climbing.</summary>
    public static float AIStairSpeed = 0.4f;

    /// <summary>Length of a hammer's camera shake in seconds.</summary>
    public const float ShakeDuration = 0.15f;

    /// <summary>How far a hammer's camera shake throws the camera holder, in units.</summary>
    public const float ShakeMagnitude = 0.05f;

    /// <summary>Name of the shake's timed sequence, by which a new shake stops the running one.</summary>
    public const string ShakeSequence = "Shake";

    /// <summary>Alpha that <see cref="SetTransparent"/> gives the colours of an object's renderers.</summary>
    public float TransparentAlpha = 0.35f;

    // Alphas the materials had before SetTransparent, so ResetTransparecy can give them back.
    private readonly Dictionary<Material, float> _opaqueAlpha = new(8);
    private readonly List<Renderer> _renderers = new(16);
    private readonly List<Camera> _cameras = new(8);

    /// <summary>A hammer landed near the player's racer: shakes the camera, replacing a shake still running.</summary>
    public void ShakeCam()
    {
        Log.Info("Shake Cam");
        StopSequence(ShakeSequence);
        StartSequence(ShakeSequence, Shake(ShakeDuration, ShakeMagnitude));
    }

    /// <summary>
    /// The shake, one step a frame: the camera holder (the main camera's parent) jumps about its parent's origin in x
    /// and y by up to <paramref name="magnitude"/>, keeping its z, and goes back where it was after <paramref name="duration"/>.
    /// </summary>
    public IEnumerator Shake(float duration, float magnitude)
    {
        var holder = CameraHolder();
        if (holder is null) yield break;
        var p0 = holder.LocalPosition;
        float z = p0.Z;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float r1 = Random.Range(-1f, 1f);
            float r2 = Random.Range(-1f, 1f);
            holder.LocalPosition = new Vector3(r1 * magnitude, r2 * magnitude, z);
            elapsed += Time.DeltaTime;
            yield return null;
        }

        holder.LocalPosition = p0;
    }

    /// <summary>Makes every renderer of <paramref name="x"/> and its descendants see-through (alpha <see cref="TransparentAlpha"/>).</summary>
    public void SetTransparent(GameObject x)
    {
        ForEachRenderer(x, transparent: true);
    }

    /// <summary>Gives the renderers of <paramref name="x"/> and its descendants back the alpha they had before <see cref="SetTransparent"/>.</summary>
    public void ResetTransparecy(GameObject x)
    {
        ForEachRenderer(x, transparent: false);
    }

    /// <summary>Sets the alpha of the main colour of <paramref name="mat"/>, keeping its red, green and blue.</summary>
    public void ChangeAlpha(Material mat, float alphaValue)
    {
        mat.Color = mat.Color.WithAlpha(alphaValue);
    }

    private void ForEachRenderer(GameObject x, bool transparent)
    {
        // The object's own renderers first, then the whole subtree (which visits them again, to the same effect).
        _renderers.Clear();
        x.GetComponents(_renderers);
        for (int i = 0; i < _renderers.Count; i++) Apply(_renderers[i], transparent);
        _renderers.Clear();
        x.GetComponentsInChildren(_renderers, includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++) Apply(_renderers[i], transparent);
        _renderers.Clear();
    }

    private void Apply(Renderer renderer, bool transparent)
    {
        // The renderer's own copy, so fading one object never fades others that share its material.
        var mat = renderer.GetOwnMaterial();
        if (mat is null) return;
        if (transparent)
        {
            _opaqueAlpha.TryAdd(mat, mat.Color.A);
            ChangeAlpha(mat, TransparentAlpha);
        }
        else if (_opaqueAlpha.Remove(mat, out float alpha))
        {
            ChangeAlpha(mat, alpha);
        }
    }

    /// <summary>The parent of the camera the window shows (the active window camera of highest depth), or null.</summary>
    private Transform? CameraHolder() => WindowCameras.Shown(GameObject.Scene!, _cameras)?.Transform.Parent;
}
