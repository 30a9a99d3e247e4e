using System.Numerics;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Shop;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Race;

/// <summary>
/// One course of the scene and the referee of its race: hands the player's racer to the game controller, dresses
/// the computer racers when the search ends, starts their drivers when the countdown ends, and enters the racers
/// still running into the finish order when the result screen is due.
/// </summary>
public class LevelScript : Behaviour
{
    /// <summary>The game controller.</summary>
    public GameController? GC;

    /// <summary>The player's racer (carries its racer behaviour and path follower).</summary>
    public GameObject? Player;

    /// <summary>The group holding both computer racers.</summary>
    public GameObject? AIParent;

    /// <summary>The figures of computer racers 1 and 2.</summary>
    public GameObject? AIP1, AIP2;

    /// <summary>The drivers of computer racers 1 and 2.</summary>
    public AiScript? AIScriptP1, AIScriptP2;

    /// <summary>The racer behaviours of computer racers 1 and 2.</summary>
    public PlayerScript? AIP1_PlayerScript, AIP2_PlayerScript;

    /// <summary>Root of the camera rig; its first child carries the camera.</summary>
    public Transform? CameraParent;

    /// <summary>Travelled distance at which a racer has finished (reduced by <see cref="StartCut"/> when the level starts).</summary>
    public float TotalLength;

    /// <summary>What the level's start takes off <see cref="TotalLength"/>: the course's finish line lies that much before the authored length.</summary>
    public const float StartCut = 0.4f;

    /// <summary>Travelled distances at which a hit racer may resume, ascending.</summary>
    public float[] Checkpoints = Array.Empty<float>();

    /// <summary>The course has a climbing stretch.</summary>
    public bool LevelClimb;

    /// <summary>Travelled distances at which climbing starts and ends.</summary>
    public float ClimbStartPoint = 5.16f, ClimbEndPoint = 5.16f;

    /// <summary>Actions run when the level starts.</summary>
    public CustomEvents OnLevelStartEvents = new();

    /// <summary>Actions run when the player's racer finishes.</summary>
    public CustomEvents OnLevelCompleteEvents = new();

    /// <summary>Centre of the racers' hit boxes once fitted to cars, in the collider's local space.</summary>
    public static readonly Vector3 HitBoxCenter = new(-0.5225559f, 0.004001783f, 0.898291f);

    /// <summary>Size of the racers' hit boxes once fitted to cars, in the collider's local space.</summary>
    public static readonly Vector3 HitBoxSize = new(0.685111f, 0.9452687f, 1.675621f);

    /// <inheritdoc/>
    protected override void Start()
    {
        OnLevelStartEvents.Invoke();
        GC!.Player = Player;
        Invoke(nameof(setCarColliderValues), 1f);
        TotalLength -= StartCut;
    }

    /// <summary>Fits the three racers' hit boxes to the size of a car.</summary>
    public void setCarColliderValues()
    {
        FitHitBox(Player!.Transform.GetChild(0)!.GetComponent<BoxCollider>()!);
        FitHitBox(AIP1!.Transform.Parent!.GetComponent<BoxCollider>()!);
        FitHitBox(AIP2!.Transform.Parent!.GetComponent<BoxCollider>()!);
    }

    private static void FitHitBox(BoxCollider box)
    {
        box.Center = HitBoxCenter;
        box.Size = HitBoxSize;
    }

    /// <summary>Dresses the computer racers in the looks the search drew; on the single-player track and in a time trial they are removed.</summary>
    public void SetAISkins()
    {
        var skins = GC!.Skins!;
        if (GC.UseCars)
        {
            var player = Player!.GetComponent<PlayerScript>()!;
            SetCar(player.Human!.GameObject, SelectedCar.Read(Preferences, skins.AvailableCars.Count, Log, "Player's car"), player, 0f);
            SetCar(AIP1!, GameController.P2Skin, AIP1_PlayerScript!, 0.5f);
            AIP1_PlayerScript!.Name = skins.AvailableCars[GameController.P2Skin].name;
            skins.DressDriver(AIP1!, GameController.P2Skin);
            SetCar(AIP2!, GameController.P3Skin, AIP2_PlayerScript!, -0.25f);
            AIP2_PlayerScript!.Name = skins.AvailableCars[GameController.P3Skin].name;
            skins.DressDriver(AIP2!, GameController.P3Skin);
        }
        else
        {
            SetSkin(AIP1!, GameController.P2Skin);
            AIP1_PlayerScript!.Name = skins.AvailableSkins[GameController.P2Skin].name;
            SetSkin(AIP2!, GameController.P3Skin);
            AIP2_PlayerScript!.Name = skins.AvailableSkins[GameController.P3Skin].name;
        }

        if (GameController.RacingAlone)
        {
            var ai = Transform.Find("AI")!;
            ai.GetChild(0)!.GameObject.SetActive(false);
            ai.GetChild(1)!.GameObject.SetActive(false);
        }
    }

    /// <summary>Places a copy of roster car <paramref name="CarNumber"/> beside <paramref name="P"/> and hands it to <paramref name="PS"/> as its car rider.</summary>
    public void SetCar(GameObject P, int CarNumber, PlayerScript PS, float Y)
    {
        var car = GC!.Skins!.AvailableCars[CarNumber];
        var copy = Instantiate(car.CarTemplate!, P.Transform.Parent);
        copy.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        copy.Transform.LocalPosition = new Vector3(0f, Y, 1f);
        copy.SetActive(true);
        PS.Y_OffSet = Y;
        PS.CPS = copy.GetComponent<CarPlayerScript>();
        PS.SetRagdollOff(Y);
    }

    /// <summary>Puts skin <paramref name="i"/> of the roster into material slots 0 and 1 of the renderer on P's first child.</summary>
    public void SetSkin(GameObject P, int i)
    {
        GC!.Skins!.DressInSkin(P, i);
    }

    /// <summary>Shows the computer racers and starts their drivers (the second only in three-racer races).</summary>
    public void StartAIMovement()
    {
        if (GC!.MultiPlayerMode == 1) AIParent!.SetActive(false);
        AIParent!.SetActive(true);
        AIScriptP1!.AIGameStart();
        if (GC.MultiPlayerMode != 2) AIScriptP2!.AIGameStart();
    }

    /// <summary>Enters the racers still on the course into the finish order: the player's first, then the farther computer racer.</summary>
    public void FinishTheRace()
    {
        Player!.GetComponent<PlayerScript>()!.FinishRaceNow();
        float d1 = AIP1_PlayerScript!.PF!.DistanceTravelled;
        float d2 = AIP2_PlayerScript!.PF!.DistanceTravelled;
        if (d1 > d2)
        {
            if (AIP1_PlayerScript.GameObject.ActiveInHierarchy) AIP1_PlayerScript.FinishRaceNow();
            if (AIP2_PlayerScript.GameObject.ActiveInHierarchy) AIP2_PlayerScript.FinishRaceNow();
        }
        else if (d1 < d2)
        {
            if (AIP2_PlayerScript.GameObject.ActiveInHierarchy) AIP2_PlayerScript.FinishRaceNow();
            if (AIP1_PlayerScript.GameObject.ActiveInHierarchy) AIP1_PlayerScript.FinishRaceNow();
        }
    }

    /// <summary>Makes this level's race a car race; called by the level's own actions when it is activated, before the search reads it.</summary>
    public void SetCarLevel()
    {
        GC!.setUseCars(true);
    }

    /// <summary>The player's racer finished.</summary>
    public void LevelComplete()
    {
        OnLevelCompleteEvents.Invoke();
    }

    /// <summary>Moves the camera rig to viewpoint <paramref name="T"/> in 0.1 s; from then on it rides along with it.</summary>
    public void ChangeCameraSnap(Transform T) => MoveCameraTo(T, 0.1f);

    /// <summary>Glides the camera rig to viewpoint <paramref name="T"/> in 1.5 s; from then on it rides along with it.</summary>
    public void ChangeCameraSlow(Transform T) => MoveCameraTo(T, 1.5f);

    private void MoveCameraTo(Transform T, float seconds)
    {
        var rig = CameraParent!;
        rig.MoveTo(T.Position, seconds);
        rig.SetParent(T, true);
    }

    /// <summary>A racer (an object tagged "Player" or "AI", or a part of one) entered a careful-walk zone.</summary>
    public void SetCareWalkTrue(GameObject x)
    {
        if (!IsRacer(x)) return;
        x.GetComponentInParent<PlayerScript>()?.setCareWalkTrue();
    }

    /// <summary>A racer (an object tagged "Player" or "AI", or a part of one) left a careful-walk zone.</summary>
    public void SetCareWalkFalse(GameObject x)
    {
        if (!IsRacer(x)) return;
        x.GetComponentInParent<PlayerScript>()?.setCareWalkFalse();
    }

    private static bool IsRacer(GameObject x) => x.Tag is "Player" or "AI";
}
