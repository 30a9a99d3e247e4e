using System.Numerics;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Desktop.Rendering;

/// <summary>View and projection matrices of a <see cref="CameraView"/> (System.Numerics row-vector convention, OpenGL depth).</summary>
internal static class ViewMath
{
    /// <summary>Near clip distance used when the camera gives none.</summary>
    public const float DefaultNear = 0.1f;

    /// <summary>Far clip distance used when the camera gives none.</summary>
    public const float DefaultFar = 1000f;

    /// <summary>Field of view in degrees used when the camera gives none.</summary>
    public const float DefaultFieldOfView = 60f;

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

    /// <summary>The view-projection matrix of a camera drawing into a target of the given aspect ratio.</summary>
    public static Matrix4x4 ViewProjection(in CameraView camera, Vector3 nudge, float aspect)
    {
        var up = camera.Up.LengthSquared() > 1e-8f ? camera.Up : Vector3.UnitY;
        var position = camera.Position + nudge;
        var target = camera.Target + nudge;
        if ((target - position).LengthSquared() < 1e-10f)
        {
            target = position - Vector3.UnitZ;
        }

        var view = Matrix4x4.CreateLookAt(position, target, up);
        float fov = camera.FieldOfView > 0f ? camera.FieldOfView : DefaultFieldOfView;
        float near = camera.NearClip > 0f ? camera.NearClip : DefaultNear;
        float far = camera.FarClip > near ? camera.FarClip : DefaultFar;
        return view * Perspective(fov, aspect > 0f ? aspect : 1f, near, far);
    }
}
