using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// Sets its object down at a fixed place in the picture of the camera the window shows, a few metres in front of
/// it, and throws the bursts of its particle effects from there: the finish confetti to the sides of the view, where
/// the result card in the middle leaves the picture open, whatever the window's shape or the course's finish.
/// </summary>
public class PlaceInCameraView : Behaviour
{
    /// <summary>Where across the picture, as a fraction of half its width: -1 the left edge, 1 the right edge.</summary>
    public float Across = 0.8f;

    /// <summary>Where up the picture, as a fraction of half its height: -1 the bottom edge, 1 the top edge.</summary>
    public float Up = -0.3f;

    /// <summary>Distance in front of the camera, in metres.</summary>
    public float Distance = 7f;

    private readonly List<Camera> _cameras = new(8);
    private readonly List<ParticleEffect> _effects = new(2);

    /// <summary>Before the first frame: placed in the view and bursting there.</summary>
    protected override void Start()
    {
        var camera = StayOnHorizon.ShownCamera(GameObject.Scene!, _cameras);
        if (camera is null) return;
        var ui = Runtime?.GetFrameSystem<UiSystem>();
        float aspect = ui is { ScreenHeight: > 0f } ? ui.ScreenWidth / ui.ScreenHeight : 16f / 9f;

        var t = camera.Transform;
        var forward = t.Forward;
        var up = t.Up;
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        float halfHeight = Distance * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        Transform.Position = t.Position + forward * Distance + right * (Across * halfHeight * aspect) + up * (Up * halfHeight);

        _effects.Clear();
        GameObject.GetComponentsInChildren(_effects);
        foreach (var effect in _effects) effect.Restart();
        _effects.Clear();
    }
}
