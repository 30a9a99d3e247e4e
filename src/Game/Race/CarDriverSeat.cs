using System.Numerics;
using HazardSprint.Platform.Animation;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Race;

/// <summary>
/// Seats a racer's figure in its car: on car levels the figure sits with its legs forward and its hands on the wheel,
/// whatever its running animation does, and when the car falls apart after a hit the driver is thrown out with the
/// car's parts; when the car is put back together, the driver is back in the seat.
/// </summary>
public class CarDriverSeat : Behaviour
{
    /// <summary>How far the seated body sinks below the standing one (the figure's up axis), in a car with no seat to sit on.</summary>
    public float SeatDrop = 0.1f;

    /// <summary>The path, under the car, of its seat's backrest; the driver's hips rest on the cushion at its foot.</summary>
    public string SeatPath = "Model/Seat";

    /// <summary>The legs' swing forward when seated, in degrees.</summary>
    public float LegLift = 84f;

    /// <summary>The arms' reach forward to the wheel, in degrees.</summary>
    public float ArmReach = 68f;

    /// <summary>The push that throws the driver out of a crashed car: up, and back along the course.</summary>
    public Vector3 ThrowImpulse = new(0f, 3.4f, -1.8f);

    /// <summary>The spin of a thrown driver, in radians a second.</summary>
    public float ThrowSpin = 6f;

    private PlayerScript? _racer;
    private Animator? _animator;
    private Transform? _torso, _rig, _legL, _legR, _armL, _armR;
    private Vector3 _torsoStand, _rigStand;
    private Quaternion _torsoUpright, _rigUpright;
    private CarPlayerScript? _fittedCar;
    private float _drop;
    private bool _thrown;

    /// <summary>True while the driver is out of its seat, thrown by a crash.</summary>
    public bool Thrown => _thrown;

    /// <summary>Before the first frame: finds the racer this figure belongs to and the parts it poses.</summary>
    protected override void Start()
    {
        for (var t = Transform.Parent; t is not null && _racer is null; t = t.Parent)
        {
            var racer = t.GetComponent<PlayerScript>();
            if (racer is not null && racer.Human == Transform) _racer = racer;
        }

        _animator = GetComponent<Animator>();
        _torso = Transform.Find("Torso");
        _rig = Transform.Find("Rig");
        _legL = Transform.FindPath("Rig/LegL");
        _legR = Transform.FindPath("Rig/LegR");
        _armL = Transform.FindPath("Rig/ArmL");
        _armR = Transform.FindPath("Rig/ArmR");
        _torsoStand = _torso?.LocalPosition ?? Vector3.Zero;
        _rigStand = _rig?.LocalPosition ?? Vector3.Zero;
        _torsoUpright = _torso?.LocalRotation ?? Quaternion.Identity;
        _rigUpright = _rig?.LocalRotation ?? Quaternion.Identity;
    }

    /// <summary>After the animations have posed the figure: seat it, or throw it out of a car that has fallen apart.</summary>
    protected override void LateUpdate()
    {
        if (_racer is not { isCar: true, CPS: { } car }) return;
        bool carApart = car.Rb.Count > 0 && !car.Rb[0].IsKinematic;
        if (carApart && !_thrown) Throw();
        else if (!carApart && _thrown) Seat();
        if (_thrown) return;
        if (!ReferenceEquals(car, _fittedCar)) FitTo(car);
        Pose();
    }

    // Once per car: how far the body sinks (or rises) so that the hips rest on this car's seat, whatever its height
    // and the racer's car offset.
    private void FitTo(CarPlayerScript car)
    {
        _fittedCar = car;
        _drop = SeatDrop - _racer!.Y_OffSet;
        var seat = car.Transform.FindPath(SeatPath);
        if (seat is null || _legL is null) return;
        var cushion = seat.Position - seat.Up * (seat.LossyScale.Y * 0.5f);
        // The figure's own up axis is x; standing, the hips are the legs' joint above the rig's origin.
        float cushionHeight = Transform.InverseTransformPoint(cushion).X;
        float hipsHeight = _rigStand.X + _legL.LocalPosition.Y;
        _drop = hipsHeight - cushionHeight;
    }

    private void Pose()
    {
        // The figure's own up axis is x (it stands on its side inside the racer, as the racer's paths lie).
        var drop = new Vector3(_drop, 0f, 0f);
        // Upright in the seat: the running lean and sway stay out of the car.
        if (_torso is not null)
        {
            _torso.LocalPosition = _torsoStand - drop;
            _torso.LocalRotation = _torsoUpright;
        }

        if (_rig is not null)
        {
            _rig.LocalPosition = _rigStand - drop;
            _rig.LocalRotation = _rigUpright;
        }

        if (_legL is not null) _legL.LocalRotation = RotationMath.Euler(-LegLift, 0f, -4f);
        if (_legR is not null) _legR.LocalRotation = RotationMath.Euler(-LegLift, 0f, 4f);
        // A finished driver dances with its arms, still seated.
        if (_racer!.RaceFinished) return;
        if (_armL is not null) _armL.LocalRotation = RotationMath.Euler(-ArmReach, 0f, 10f);
        if (_armR is not null) _armR.LocalRotation = RotationMath.Euler(-ArmReach, 0f, -10f);
    }

    private void Throw()
    {
        _thrown = true;
        var rotation = _racer!.Transform.Rotation;
        foreach (var part in _racer.RagdollObjects)
        {
            if (part.GetComponent<Collider>() is { } collider) collider.Enabled = true;
            if (part.GetComponent<Rigidbody>() is not { } body) continue;
            body.IsKinematic = false;
            body.UseGravity = true;
            var sideways = new Vector3(Random.Range(-0.8f, 0.8f), Random.Range(0f, 0.6f), 0f);
            body.AddImpulse(Vector3.Transform(ThrowImpulse + sideways, rotation) * body.Mass);
            body.AngularVelocity = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f)) * ThrowSpin;
        }

        if (_animator is not null) _animator.Enabled = false;
    }

    private void Seat()
    {
        _thrown = false;
        foreach (var part in _racer!.RagdollObjects)
        {
            if (part.GetComponent<Collider>() is { } collider) collider.Enabled = false;
            if (part.GetComponent<Rigidbody>() is not { } body) continue;
            body.IsKinematic = true;
            body.UseGravity = false;
        }

        if (_animator is not null) _animator.Enabled = true;
    }
}
