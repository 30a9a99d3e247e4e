using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// The first lesson of the game, on its first levels: when a hazard comes near while the player's racer is running,
/// a one-line hint ("Let go to stop!") shows, and it fades as soon as the player lets go in front of a hazard.
/// Once the player has done that, it never shows again while the game runs.
/// </summary>
public class LetGoHint : Behaviour
{
    /// <summary>The player has let go in front of a hazard: the lesson is learnt.</summary>
    public static bool Learnt;

    /// <summary>The game controller.</summary>
    public GameController? GC;

    /// <summary>The hint (with a canvas group to fade it).</summary>
    public GameObject? Hint;

    /// <summary>The hint shows on the regular levels below this index (0 is "Level 1").</summary>
    public int Levels = 3;

    /// <summary>How far ahead of the racer (along the course) a hazard counts as near.</summary>
    public float Near = 4f;

    /// <summary>Seconds the hint takes to fade in or out.</summary>
    public float FadeSeconds = 0.4f;

    private readonly List<float> _hazards = [];
    private readonly List<Collider> _volumes = [];
    private PlayerScript? _racer;
    private PathFollower? _follower;
    private float _alpha;

    /// <summary>Shown with the race view: no hint yet.</summary>
    protected override void OnEnable()
    {
        _racer = null;
        _alpha = 0f;
        Show(0f);
    }

    /// <summary>Every frame: whether a hazard is near a running racer, and whether the player has let go in front of one.</summary>
    protected override void Update()
    {
        if (Hint is null || GC is null) return;
        bool wanted = false;
        if (!Learnt && !GC.BonusLevel && GC.TempLevel < Levels && Racer() is { } racer && _follower is { } follower && racer.CanMove && !racer.RaceFinished)
        {
            float z = GC.CurrentLevel.Transform.InverseTransformPoint(racer.Transform.Position).Z;
            bool near = false;
            foreach (float h in _hazards)
            {
                if (h - z > 0f && h - z < Near) near = true;
            }

            if (near && follower.Speed <= 0f && _alpha > 0f) Learnt = true;
            wanted = near && follower.Speed > 0f && !Learnt;
        }

        float step = Time.UnscaledDeltaTime / MathF.Max(FadeSeconds, 1e-3f);
        _alpha = Math.Clamp(_alpha + (wanted ? step : -step), 0f, 1f);
        Show(_alpha);
    }

    private void Show(float alpha)
    {
        if (Hint is null) return;
        if (Hint.ActiveSelf != alpha > 0f) Hint.SetActive(alpha > 0f);
        if (Hint.GetComponent<CanvasGroup>() is { } group) group.Alpha = alpha;
    }

    /// <summary>The player's racer of this race, with the places of the course's hazards found once.</summary>
    private PlayerScript? Racer()
    {
        if (_racer is not null) return _racer;
        var player = GC!.Player;
        _racer = player?.GetComponent<PlayerScript>();
        _follower = player?.GetComponent<PathFollower>();
        _hazards.Clear();
        var level = GC.CurrentLevel;
        var course = level.Transform.Find("Course");
        if (_racer is null || course is null) return _racer;
        for (int i = 0; i < course.ChildCount; i++)
        {
            var root = course.GetChild(i)!;
            _volumes.Clear();
            root.GameObject.GetComponentsInChildren(_volumes, includeInactive: true);
            foreach (var v in _volumes)
            {
                if (v.GameObject.Tag != "Hazard") continue;
                _hazards.Add(level.Transform.InverseTransformPoint(root.Position).Z);
                break;
            }
        }

        return _racer;
    }
}
