using System.Numerics;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Desktop.Rendering;

/// <summary>A camera as it is drawn: eye, target and up after the nudge, and the clip settings with defaults filled in.</summary>
internal readonly record struct ResolvedView(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView, float Near, float Far);

/// <summary>View and projection matrices of a <see cref="CameraView"/> (System.Numerics row-vector convention, OpenGL depth).</summary>
internal static class ViewMath
{
    /// <summary>Near clip distance used when the camera gives none.</summary>
    public const float DefaultNear = 0.1f;

    /// <summary>Far clip distance used when the camera gives none.</summary>
    public const float DefaultFar = 1000f;

    /// <summary>Field of view in degrees used when the camera gives none.</summary>
    public const float DefaultFieldOfView = 60f;

    /// <summary>The camera's placement moved by <paramref name="nudge"/>, with a usable up, target and clip range.</summary>
    public static ResolvedView Resolve(in CameraView camera, Vector3 nudge)
    {
        var position = camera.Position + nudge;
        var target = camera.Target + nudge;
        if ((target - position).LengthSquared() < 1e-10f)
        {
            target = position + Vector3.UnitZ;
        }

        var up = camera.Up.LengthSquared() > 1e-8f ? camera.Up : Vector3.UnitY;
        float fov = camera.FieldOfView > 0f && camera.FieldOfView < 179f ? camera.FieldOfView : DefaultFieldOfView;
        float near = camera.NearClip > 0f ? camera.NearClip : DefaultNear;
        float far = camera.FarClip > near ? camera.FarClip : MathF.Max(DefaultFar, near * 2f);
        return new ResolvedView(position, target, up, fov, near, far);
    }

    /// <summary>A right-handed perspective projection mapping depth to -1..1 as OpenGL expects.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>
    /// The view matrix. The runtime's axes are those of a left-handed world (a camera looking along +Z has +X on its
    /// right, see the transforms' look rotation), while OpenGL's eye space is right-handed: the eye's x is mirrored so
    /// that what lies to a camera's right shows on the right of the picture. Mirroring turns the screen winding of
    /// every triangle around, so the drawer culls front faces instead of back faces.
    /// </summary>
    public static Matrix4x4 View(in ResolvedView view) =>
        Matrix4x4.CreateLookAt(view.Position, view.Target, view.Up) * Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>The view-projection matrix of a resolved camera drawing into a target of the given aspect ratio.</summary>
    public static Matrix4x4 ViewProjection(in ResolvedView view, float aspect) =>
        View(view) * Perspective(view.FieldOfView, aspect > 0f ? aspect : 1f, view.Near, view.Far);

    /// <summary>Where a world point lands in a target of the given size, in pixels from the top-left; false when behind the camera.</summary>
    public static bool WorldToPixel(in ResolvedView view, Vector3 world, int width, int height, out Vector2 pixel)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection(view, width / (float)height));
        pixel = default;
        if (clip.W <= 1e-6f) return false;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        pixel = new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
        return true;
    }
}
