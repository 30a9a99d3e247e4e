using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ui;

/// <summary>
/// Circles its object slowly round a point, always looking at it: the start menu's camera drifting round the racers
/// that wait behind the menu, so the menu stands on a live picture.
/// </summary>
public class SlowOrbit : Behaviour
{
    /// <summary>The point circled and looked at.</summary>
    public Vector3 Center = Vector3.Zero;

    /// <summary>Distance from the point, across the ground.</summary>
    public float Radius = 7f;

    /// <summary>Height above the point.</summary>
    public float Height = 2.5f;

    /// <summary>Degrees turned per second (negative turns the other way).</summary>
    public float Speed = 6f;

    /// <summary>Degrees round the point at the start: 0 is on the point's -z side.</summary>
    public float StartAngle;

    /// <summary>Where the eye aims above the point.</summary>
    public float LookHeight = 1f;

    /// <summary>How far the aim is moved to the eye's left of the point, so the point shows right of the middle (beside a menu).</summary>
    public float LookAside;

    private float _angle;

    /// <summary>Before the first frame: the orbit starts at its start angle.</summary>
    protected override void Start()
    {
        _angle = StartAngle;
        Place();
    }

    /// <summary>Every frame: a little further round, in real time, so a paused game still drifts.</summary>
    protected override void Update()
    {
        _angle = (_angle + Speed * Time.UnscaledDeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        float a = _angle * MathF.PI / 180f;
        var eye = Center + new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        // Across the ground, square to the line of sight (y up, the eye looking along forward: right is forward x up).
        var forward = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        var right = Vector3.Cross(forward, Vector3.UnitY);
        Transform.Position = eye;
        Transform.LookAt(Center + new Vector3(0f, LookHeight, 0f) - right * LookAside);
    }
}
