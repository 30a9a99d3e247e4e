using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Course;

/// <summary>
/// Keeps the distant scenery (the hills round the courses) on the horizon: it follows the camera the window shows
/// across the ground, at its own height, so a racer never comes nearer to a hill however long the course is. A
/// follow below 1 lets the hills drift back a little as the camera moves on, which reads as great distance.
/// </summary>
public class StayOnHorizon : Behaviour
{
    /// <summary>How much of the camera's move across the ground the scenery takes along: 1 keeps it fixed round the camera.</summary>
    public float Follow = 0.95f;

    /// <summary>Seconds between two looks for the camera the window shows (a race switches it on, the menu another).</summary>
    public float CameraLookInterval = 0.5f;

    private readonly List<Camera> _cameras = new(8);
    private Camera? _camera;
    private double _nextLook;
    private Vector3 _home;

    /// <summary>When created: where the scenery stands round the origin.</summary>
    protected override void Awake() => _home = Transform.LocalPosition;

    /// <summary>After the cameras have moved: the scenery round the camera's place on the ground.</summary>
    protected override void LateUpdate()
    {
        if (_camera is null || !_camera.IsActiveAndEnabled || Time.UnscaledTime >= _nextLook)
        {
            _camera = ShownCamera(GameObject.Scene!, _cameras);
            _nextLook = Time.UnscaledTime + CameraLookInterval;
        }
        if (_camera is null) return;

        var eye = _camera.Transform.Position;
        Transform.LocalPosition = new Vector3(_home.X + eye.X * Follow, _home.Y, _home.Z + eye.Z * Follow);
    }

    /// <summary>The active camera that draws to the window with the highest depth: the one whose picture the window shows.</summary>
    /// <param name="scene">The scene searched.</param>
    /// <param name="scratch">A list the search may use; left empty.</param>
    public static Camera? ShownCamera(Scene scene, List<Camera> scratch) => WindowCameras.Shown(scene, scratch);
}
