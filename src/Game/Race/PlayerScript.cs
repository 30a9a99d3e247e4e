using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Animation;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Race;

/// <summary>
/// A racer on the course, the player's or a computer's (told apart by <see cref="MainPlayer"/>). Its path follower
/// carries it; the racer decides how fast and how it looks: run, careful walk, climb, ragdoll when hit and back at
/// the last checkpoint behind it a second later, a dance at the finish.
/// </summary>
public class PlayerScript : Behaviour
{
    /// <summary>The player's racer (set in the scene); computer racers leave it off.</summary>
    public bool MainPlayer;

    /// <summary>Ragdoll operations act on the car rider <see cref="CPS"/>; set before the racer's first frame.</summary>
    public bool isCar;

    /// <summary>Vertical offset of the racer's car copy, reused when the car is put back.</summary>
    public float Y_OffSet;

    /// <summary>The racer's car rider, placed by the level in car races; none in races on foot.</summary>
    public CarPlayerScript? CPS;

    /// <summary>The game controller.</summary>
    public GameController? GC;

    /// <summary>The level whose checkpoints and climbing stretch this racer uses.</summary>
    public LevelScript? LevelParentScript;

    /// <summary>Name entered in the finish order; the player's racer carries "Player".</summary>
    public string Name = "";

    /// <summary>The character model; climbing moves and turns it; its child "HumanSkin" is hidden at the start.</summary>
    public Transform? Human;

    /// <summary>The racer's animations.</summary>
    public Animator? Anim;

    /// <summary>The racer's path follower.</summary>
    public PathFollower? PF;

    /// <summary>Body parts of the character ragdoll, each with a collider and a rigid body.</summary>
    public GameObject[] RagdollObjects = Array.Empty<GameObject>();

    /// <summary>The player's input may start and stop this racer; cleared from a fall until the racer is back.</summary>
    public bool CanMove = true;

    /// <summary>The racer has crossed the end of the course.</summary>
    public bool RaceFinished;

    /// <summary>The racer is in a careful-walk zone.</summary>
    public bool CareWalk;

    /// <summary>Name of the careful-walk bool parameter of the animations.</summary>
    public string CareWalkString = "CareWalk";

    /// <summary>Viewpoint the camera rig glides to when the player's racer finishes.</summary>
    public Transform? LevelEndCam;

    /// <summary>The progress bar of this racer (three-racer races).</summary>
    public Slider? AssignedSlider;

    /// <summary>The racer is on the course's climbing stretch.</summary>
    public bool Climbing;

    /// <summary>Its local position and rotation are the character's pose while climbing.</summary>
    public Transform? ClimbingOffset;

    /// <summary>Actions run when the racer is put back after a hit.</summary>
    public CustomEvents OnPlayerRespawnEvents = new();

    /// <summary>Denominator of the progress bar: the level's finish length, copied before the first frame.</summary>
    public float TotalDistance;

    /// <summary>The level among the racer's ancestors: finish length, level-complete actions, end camera move.</summary>
    private LevelScript? LS;

    /// <summary>Hits are accepted (off from a hit until the racer is back).</summary>
    public bool CanGetHit = true;

    /// <summary>The missing-progress-bar message was written.</summary>
    public bool SliderErrorReported;

    /// <summary>Push given to the ragdoll parts above the hips when the racer is knocked down on foot, in the racer's own axes (per kilogram).</summary>
    public Vector3 RagdollImpulse = new(0f, 2.2f, -1.6f);

    /// <summary>Push given instead to the parts below <see cref="RagdollHipHeight"/> (the legs), so they are swept from under the body.</summary>
    public Vector3 RagdollKick = new(0f, 1.2f, 1.4f);

    /// <summary>Height above the racer's origin that parts must be above to be thrown back rather than kicked forward.</summary>
    public float RagdollHipHeight = 0.5f;

    /// <summary>Turn, in radians per second about the racer's right, that every fallen part starts with (positive: over backwards).</summary>
    public float RagdollSpin = 4f;

    // The figure's flash at a hit (the car, when there is one, flashes with it).
    private HitFlash? _figureFlash;

    private const string RunParameter = "Run";
    private static readonly string[] DanceStates = ["Dance1", "Dance2", "Dance3", "Dance4"];

    /// <summary>The level the racer belongs to (found before its first frame).</summary>
    public LevelScript? Level => LS;

    /// <summary>True while the run or careful-walk animation is on.</summary>
    public bool Running => Anim is not null && (Anim.GetBool(RunParameter) || Anim.GetBool(CareWalkString));

    /// <inheritdoc/>
    protected override void Start()
    {
        LS = GetComponentInParent<LevelScript>();
        isCar = true;
        TotalDistance = LS!.TotalLength;
        Human!.Find("HumanSkin")!.GetComponent<Renderer>()!.Enabled = false;
        _figureFlash = Human.GetComponent<HitFlash>();
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        var follower = PF!;
        if (AssignedSlider is not null)
        {
            AssignedSlider.Value = follower.DistanceTravelled / TotalDistance;
        }
        else if (!SliderErrorReported)
        {
            SliderErrorReported = true;
            Log.Info("Slider Not Assigned");
        }

        var course = LevelParentScript!;
        if (course.LevelClimb)
        {
            float d = follower.DistanceTravelled;
            if (d > course.ClimbEndPoint && Climbing)
            {
                Log.Info("Stop Climbing");
                Climbing = false;
                Anim!.Play("Idle");
                follower.Speed = MainPlayer ? HelperScript.PlayerRunSpeed : HelperScript.AIRunSpeed;
                var human = Human!;
                human.LocalMoveTo(Vector3.Zero, 0.1f);
                human.LocalRotateTo(new Vector3(0f, 0f, 90f), 0.1f);
            }

            d = follower.DistanceTravelled;
            if (course.ClimbStartPoint < d && d < course.ClimbEndPoint && !Climbing)
            {
                Log.Info("Start Climbing");
                Climbing = true;
                Anim!.Play("Climbing");
                follower.Speed = HelperScript.PlayerStairSpeed;
                var pose = ClimbingOffset!;
                var human = Human!;
                human.LocalMoveTo(pose.LocalPosition, 0.5f);
                human.LocalRotateTo(pose.LocalEulerAngles, 0.5f);
            }
        }

        if (follower.DistanceTravelled >= LS!.TotalLength && !RaceFinished) Finish();
    }

    /// <summary>The racer crossed the end: a computer racer fails the player's race, the player's completes it.</summary>
    private void Finish()
    {
        if (!MainPlayer) GC!.LevelFail();
        RaceFinished = true;
        Dance();
        Log.Info("Finished:" + GameObject.Name);
        if (MainPlayer)
        {
            GC!.LevelComplete();
            LS!.LevelComplete();
            LS.ChangeCameraSlow(LevelEndCam!);
        }

        GC!.LCUIS!.LevelFinishNames.Add(Name);
        PF!.Enabled = false;
    }

    /// <summary>Run (or careful-walk) animation on and the car's wheels turning; the speed is the caller's business.</summary>
    public void StartRun()
    {
        if (Climbing) Anim!.Speed = 1f;
        if (CareWalk)
        {
            Anim!.SetBool(CareWalkString, true);
            PF!.Speed = HelperScript.PlayerCareSpeed;
        }
        else
        {
            Anim!.SetBool(RunParameter, true);
        }

        // On foot there is no car, so no wheels to turn.
        CPS?.WheelStartMoving();
    }

    /// <summary>Run animations off (a climb freezes in place) and the wheels still; the speed is the caller's business.</summary>
    public void StopRun()
    {
        if (Climbing) Anim!.Speed = 0f;
        Anim!.SetBool(RunParameter, false);
        Anim.SetBool(CareWalkString, false);
        CPS?.WheelStopMoving();
    }

    /// <summary>Enters careful walking: the careful speed and the careful-walk animation.</summary>
    public void setCareWalkTrue()
    {
        CareWalk = true;
        PF!.Speed = HelperScript.PlayerCareSpeed;
        Anim!.SetBool(RunParameter, false);
        Anim.SetBool(CareWalkString, true);
    }

    /// <summary>Leaves careful walking: back to running at the racer's run speed.</summary>
    public void setCareWalkFalse()
    {
        CareWalk = false;
        Anim!.SetBool(CareWalkString, false);
        Anim.SetBool(RunParameter, true);
        PF!.Speed = MainPlayer ? HelperScript.PlayerRunSpeed : HelperScript.AIRunSpeed;
    }

    /// <summary>A hazard hit the racer: it stops, collapses and is put back at a checkpoint 1 s later.</summary>
    public void OnPlayerGetHit()
    {
        if (!CanGetHit) return;
        if (MainPlayer)
        {
            GameController.PlayerCrashes++;
            CanGetHit = false;
            Log.Info("OnPlayerGetHit");
            GC!.SM!.PlayCarCollision();
        }
        else
        {
            CanGetHit = false;
        }

        CanMove = false;
        PF!.Speed = 0f;
        StopRun();
        SetRagdollOn();
        _figureFlash?.Play();
        CPS?.GetComponent<HitFlash>()?.Play();
        Invoke(nameof(ResetPlayerToLastCheckPoint), 1f);
        if (CompareTag("Player")) Device.Vibrate();
    }

    /// <summary>Puts a fallen racer back at the last checkpoint behind it, standing still.</summary>
    public void ResetPlayerToLastCheckPoint()
    {
        SetRagdollOff(Y_OffSet);
        var follower = PF!;
        follower.DistanceTravelled = ChooseCheckpoint(LevelParentScript!.Checkpoints, follower.DistanceTravelled);
        CanMove = true;
        OnPlayerRespawnEvents.Invoke();
        Invoke(nameof(ResetPlayerPos), 0.1f);
        CanGetHit = true;
    }

    /// <summary>The last entry, in array order, strictly below <paramref name="distance"/>; 0 when there is none.</summary>
    public static float ChooseCheckpoint(float[] checkpoints, float distance)
    {
        float chosen = 0f;
        for (int i = 0; i < checkpoints.Length; i++)
        {
            if (checkpoints[i] < distance) chosen = checkpoints[i];
        }

        return chosen;
    }

    /// <summary>The character back at the racer's own place.</summary>
    public void ResetPlayerPos()
    {
        Human!.LocalPosition = Vector3.Zero;
    }

    /// <summary>Ragdoll on: the car falls apart, or on foot the body parts fall under physics.</summary>
    public void SetRagdollOn()
    {
        if (isCar && CPS is not null)
        {
            CPS.SetRagdollOn();
            return;
        }

        // The body folds: legs swept forward, the rest thrown back and over, so the parts never land stacked upright.
        var rotation = Transform.Rotation;
        var push = Vector3.Transform(RagdollImpulse, rotation);
        var kick = Vector3.Transform(RagdollKick, rotation);
        var spin = -Transform.Right * RagdollSpin;
        foreach (var part in RagdollObjects)
        {
            SetPartCollider(part, true);
            var body = part.GetComponent<Rigidbody>();
            if (body is null) continue;
            body.IsKinematic = false;
            // Returning switches gravity off; without it again the parts of a second fall would float away.
            body.UseGravity = true;
            bool low = Transform.InverseTransformPoint(part.Transform.Position).Y < RagdollHipHeight;
            body.AddImpulse((low ? kick : push) * body.Mass);
            body.AngularVelocity = spin;
        }

        Anim!.Enabled = false;
    }

    /// <summary>Ragdoll off: the car is put back at <paramref name="Y"/>, or on foot the body parts are held by the animations again.</summary>
    public void SetRagdollOff(float Y)
    {
        if (isCar && CPS is not null)
        {
            CPS.SetRagdollOff(Y);
            return;
        }

        foreach (var part in RagdollObjects)
        {
            SetPartCollider(part, false);
            var body = part.GetComponent<Rigidbody>();
            if (body is null) continue;
            body.IsKinematic = true;
            body.UseGravity = false;
        }

        Anim!.Enabled = true;
    }

    private static void SetPartCollider(GameObject part, bool enabled)
    {
        var collider = part.GetComponent<Collider>();
        if (collider is not null) collider.Enabled = enabled;
    }

    /// <summary>Plays one of the four dances, drawn at random.</summary>
    public void Dance()
    {
        Anim!.Play(DanceStates[Random.Range(1, 5) - 1]);
    }

    /// <summary>Enters a racer still on the course into the finish order (it stays unfinished and keeps moving).</summary>
    public void FinishRaceNow()
    {
        if (!GameObject.ActiveInHierarchy || RaceFinished) return;
        GC!.LCUIS!.LevelFinishNames.Add(Name);
    }
}
