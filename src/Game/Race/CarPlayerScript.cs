using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Race;

/// <summary>
/// A car ridden by a racer; every car template of the roster carries one on its root. It knows the car's rigid
/// bodies and where its wheels belong, turns the wheels while the racer moves, lets the car fall apart when the
/// racer is hit and puts it together again when the racer returns.
/// </summary>
public class CarPlayerScript : Behaviour
{
    /// <summary>A turning wheel's turn per physics step, in degrees about its own axes.</summary>
    public static readonly Vector3 TurningWheel = new(5f, 0f, 0f);

    /// <summary>Local rotation of a placed car, in degrees, relative to the parent of the racer's character.</summary>
    public static readonly Vector3 PlacedRotation = new(0f, 0f, 90f);

    /// <summary>Scale the car shop gives its preview copy of this car.</summary>
    public Vector3 carShopSize = new(230f, 230f, 230f);

    /// <summary>Every rigid body of the car, collected before its first frame.</summary>
    public List<Rigidbody> Rb = new();

    /// <summary>The wheels' local positions as built, collected before the first frame, in search order.</summary>
    public List<Vector3> WheelPositions = new();

    /// <summary>Actions run when the car falls apart (also used to pose a car preview).</summary>
    public CustomEvents OnRagDollStart = new();

    /// <summary>Actions run when the car is put together again.</summary>
    public CustomEvents OnRagDollEnd = new();

    /// <summary>Running index into <see cref="WheelPositions"/> while the wheels are put back.</summary>
    public int WheelCounter;

    /// <summary>The first reassembly writes a log line.</summary>
    public bool firstTime = true;

    /// <summary>Upward push, per kilogram, that every part gets when the car falls apart.</summary>
    public float FallApartLift = 2.4f;

    /// <summary>Push, per kilogram, that sends every other part away from the chassis when the car falls apart, so the wheels come off.</summary>
    public float FallApartSpread = 2.4f;

    /// <summary>Upward push, per kilogram, that the chassis (the body on the car's own object) gets on top of the lift, so it leaves the ground.</summary>
    public float ChassisLift = 2.2f;

    /// <summary>Push back along the course, per kilogram, that the chassis gets when the car falls apart.</summary>
    public float ChassisKnock = 1.2f;

    /// <summary>The chassis's tumble when the car falls apart, in radians a second: nose down and over, about the racer's right.</summary>
    public float TumbleSpin = 16f;

    /// <summary>The chassis's roll about the racer's forward axis when the car falls apart, in radians a second.</summary>
    public float TumbleRoll = 4f;

    /// <summary>A burst of dust and debris thrown where the car breaks up; every fall restarts it.</summary>
    public GameObject? CrashBurst;

    // The wheel search reused by every reassembly, sized for a car's handful of wheels.
    private readonly List<CarWheel> _wheels = new(8);

    /// <summary>Before the first frame: collects the rigid bodies and the wheels' built positions.</summary>
    protected override void Start()
    {
        GameObject.GetComponentsInChildren(Rb);
        _wheels.Clear();
        GameObject.GetComponentsInChildren(_wheels);
        for (int i = 0; i < _wheels.Count; i++) WheelPositions.Add(_wheels[i].Transform.LocalPosition);
    }

    /// <summary>The racer started running: every wheel turns.</summary>
    public void WheelStartMoving() => SetWheelSpeed(TurningWheel);

    /// <summary>The racer stopped: every wheel stands still.</summary>
    public void WheelStopMoving() => SetWheelSpeed(Vector3.Zero);

    private void SetWheelSpeed(Vector3 speed)
    {
        for (int i = 0; i < Rb.Count; i++)
        {
            var wheel = Rb[i].GetComponent<CarWheel>();
            if (wheel is not null) wheel.RotSpeed = speed;
        }
    }

    /// <summary>
    /// The racer was hit: every part becomes a free body with its collider on and is thrown up and apart; the
    /// chassis is knocked back and tumbles over, the wheels fly off, and a burst of dust marks the crash.
    /// </summary>
    public void SetRagdollOn()
    {
        var centre = Transform.Position;
        // The racer's axes (the car lies turned inside it): forward along the course, right across it.
        var racer = Transform.Parent ?? Transform;
        var forward = racer.Forward;
        var right = racer.Right;
        for (int i = 0; i < Rb.Count; i++)
        {
            var body = Rb[i];
            var collider = body.GetComponent<Collider>();
            if (collider is not null) collider.Enabled = true;
            // Reassembly switches gravity off, so it is switched back on here: every fall, not only the first, lands.
            body.IsKinematic = false;
            body.UseGravity = true;
            // A burst up and outwards: the car comes apart in the air instead of settling where it stood.
            var away = body.Transform.Position - centre;
            away.Y = 0f;
            var spread = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) * FallApartSpread : Vector3.Zero;
            var push = Vector3.UnitY * FallApartLift + spread;
            if (body.GameObject == GameObject)
            {
                push += Vector3.UnitY * ChassisLift - forward * ChassisKnock;
                body.AngularVelocity = right * TumbleSpin + forward * TumbleRoll;
            }

            body.AddImpulse(push * body.Mass);
        }

        if (CrashBurst is not null)
        {
            CrashBurst.SetActive(false);
            CrashBurst.SetActive(true);
        }

        OnRagDollStart.Invoke();
    }

    /// <summary>The racer returns: every part is held again, and the car and its wheels are put back in place.</summary>
    public void SetRagdollOff(float Y)
    {
        WheelCounter = 0;
        for (int i = 0; i < Rb.Count; i++)
        {
            var body = Rb[i];
            var collider = body.GetComponent<Collider>();
            if (collider is not null) collider.Enabled = false;
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        OnRagDollEnd.Invoke();
        if (firstTime)
        {
            firstTime = false;
            Log.Info("Returned Empty *** " + GameObject.Name);
        }
        if (WheelPositions.Count == 0)
        {
            Log.Info("Wheel Colliders Not added yet");
            return;
        }

        Transform.LocalPosition = new Vector3(0f, Y, 1f);
        Transform.LocalEulerAngles = PlacedRotation;
        _wheels.Clear();
        GameObject.GetComponentsInChildren(_wheels);
        for (int i = 0; i < _wheels.Count; i++)
        {
            // A wheel the build did not record has no place to go back to: the reassembly stops there.
            if (WheelCounter >= WheelPositions.Count) return;
            var t = _wheels[i].Transform;
            t.LocalPosition = WheelPositions[WheelCounter];
            t.LocalEulerAngles = Vector3.Zero;
            WheelCounter++;
        }
    }
}
