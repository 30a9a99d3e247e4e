using HazardSprint.Game.Flow;
using HazardSprint.Platform.Animation;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Race.Records;

/// <summary>
/// Times the player's race and keeps its best: the clock starts at the end of the countdown and stops on the frame
/// the player's racer crosses the end; the running time shows on the race view, one character a cell so the digits
/// stand still as they change. The run is recorded as it goes; a finish that beats the level's best time (per
/// track) becomes the new best, with its run for the ghost. The result screen's time row shows the time, the best,
/// "New best!" and the medal the time earns against the course's par time. In later races of the level the best run
/// is replayed by a see-through figure in the player's colours, which nothing touches and which takes no place in
/// the finish order (unless the ghost is switched off in the settings). Bonus races are not timed.
/// </summary>
public class RaceRecorder : Behaviour
{
    /// <summary>The game controller.</summary>
    public GameController? GC;

    /// <summary>Par time of each course in seconds, in level order (0: none): the time the reference player sets there.</summary>
    public float[] ParSeconds = Array.Empty<float>();

    /// <summary>The cells of the race view's clock, left to right, one character each ("0:31.52").</summary>
    public Text[] TimeCells = Array.Empty<Text>();

    /// <summary>The clock on the race view, shown once the race is timed.</summary>
    public GameObject? TimeDisplay;

    /// <summary>The result screen's texts: the time and the best (beside the stars, under their captions), the medal and the medal times.</summary>
    public Text? ResultTime, ResultBest, MedalLabel;

    /// <summary>The result screen's gold, silver and bronze times.</summary>
    public Text[] MedalTimeLabels = Array.Empty<Text>();

    /// <summary>Shown on the result screen when the time beat the level's best.</summary>
    public GameObject? NewBest;

    /// <summary>The medal's disc on the result screen, coloured by the medal.</summary>
    public Image? MedalDisc;

    /// <summary>The result screen's "Race your ghost" button, shown with its button row when the level has a best run to race.</summary>
    public GameObject? RaceGhostButton;

    /// <summary>The result screen's button row, which comes a moment after the screen opens.</summary>
    public GameObject? ResultButtons;

    /// <summary>The ghost: an object with a path follower, its figure a child.</summary>
    public GameObject? Ghost;

    /// <summary>The ghost's figure (a racer), made see-through when the ghost first shows.</summary>
    public GameObject? GhostFigure;

    /// <summary>How see-through the ghost is: the alpha of its colours.</summary>
    public float GhostAlpha = 0.5f;

    /// <summary>The recorder of the loaded scene.</summary>
    public static RaceRecorder? Current { get; private set; }

    private RecordBook? _book;
    private PlayerScript? _racer;
    private double _start = -1;
    private double _finish = -1;
    private GhostRun.Recorder? _recording;
    private GhostRun? _ghostRun;
    private GhostPose _ghostPose = (GhostPose)255;
    private bool _ghostDressed;
    private GameObject? _ghostCar;
    private bool _ghostToRace;

    /// <summary>Seconds since the race started (the finish time once over); -1 before the start.</summary>
    public double Elapsed => _start < 0 ? -1 : _finish >= 0 ? _finish : Time.Time - _start;

    /// <summary>The time of the player's finish this race, or -1.</summary>
    public double FinishTime => _finish;

    /// <summary>Whether this race's finish set a new best time.</summary>
    public bool SetNewBest { get; private set; }

    /// <summary>The medal this race's finish earned.</summary>
    public Medal Medal { get; private set; }

    /// <summary>The run the ghost replays in this race, or null.</summary>
    public GhostRun? GhostRun => _ghostRun;

    /// <summary>The ghost's path follower while it races.</summary>
    public PathFollower? GhostFollower => Ghost is { ActiveSelf: true } g ? g.GetComponent<PathFollower>() : null;

    /// <summary>The book of best times this game keeps.</summary>
    public RecordBook Book => _book ??= Runtime!.Services.Extra.Find<RecordBook>() ?? new RecordBook();

    /// <summary>Whether this race is timed: a regular level of a chosen track.</summary>
    public bool Timed => GC is { } gc && !gc.BonusLevel && GameController.GameMode is 0 or 1;

    /// <summary>The medal times of regular level <paramref name="level"/>, or null when its course has no par time.</summary>
    public MedalTimes? MedalTimesOf(int level) =>
        level >= 0 && level < ParSeconds.Length ? MedalTimes.FromPar(ParSeconds[level]) : null;

    /// <summary>Creation: the recorder of this scene; the clock and the ghost wait for the race.</summary>
    protected override void Awake()
    {
        Current = this;
        Ghost?.SetActive(false);
        TimeDisplay?.SetActive(false);
    }

    /// <summary>Destroyed with its scene.</summary>
    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    /// <summary>The countdown is over: the clock starts and, when there is a best run of this level to race, its ghost sets off.</summary>
    public void StartClock()
    {
        if (!Timed || _start >= 0) return;
        _racer = GC!.Player?.GetComponent<PlayerScript>();
        if (_racer is null) return;
        _start = Time.Time;
        _recording = new GhostRun.Recorder();
        TimeDisplay?.SetActive(true);
        WriteClock(0);
        StartGhost();
    }

    /// <summary>The player's racer crossed the end: the clock stops, the time is offered to the book and the result screen's row is written.</summary>
    public void PlayerFinished()
    {
        if (_start < 0 || _finish >= 0 || _racer is null) return;
        _finish = Time.Time - _start;
        WriteClock(_finish);
        int track = GameController.GameMode, level = GameController.CurrLevel;
        var before = Book.Find(track, level);
        var run = _recording!.End(_finish, _racer.PF!.DistanceTravelled, GhostPose.Running);
        SetNewBest = Book.Offer(track, level, _finish, run);
        var medals = MedalTimesOf(level);
        Medal = medals?.For(_finish) ?? Medal.None;
        Log.Info(FormattableString.Invariant($"Race time {RaceTime.Format(_finish)} on level {level + 1}, track {track}{(SetNewBest ? ", a new best" + (before is null ? "" : " (was " + RaceTime.Format(before.Best) + ")") : "")}; medal {Medal}"));
        WriteResult(medals);
    }

    /// <summary>Every frame of a timed race: the clock, the recording and the ghost move on.</summary>
    protected override void Update()
    {
        if (_start < 0 || _finish >= 0 || _racer is null) return;
        double t = Time.Time - _start;
        WriteClock(t);
        _recording!.Observe(t, _racer.PF!.DistanceTravelled, PoseOf(_racer));
        MoveGhost(t);
    }

    /// <summary>
    /// Once every frame is done: after the player's finish the ghost runs on to its own, and "Race your ghost" comes
    /// with the result screen's button row, so no key meant for the opening presses it.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_start < 0 || _finish < 0) return;
        if (_ghostRun is not null) MoveGhost(Time.Time - _start);
        bool show = _ghostToRace && ResultButtons is { ActiveInHierarchy: true };
        if (RaceGhostButton is { } button && button.ActiveSelf != show) button.SetActive(show);
    }

    private static GhostPose PoseOf(PlayerScript racer)
    {
        if (!racer.CanGetHit) return GhostPose.Down;
        if (racer.Climbing) return GhostPose.Climbing;
        var anim = racer.Anim;
        if (anim is not null && anim.GetBool(racer.CareWalkString)) return GhostPose.CareWalk;
        return racer.Running ? GhostPose.Running : GhostPose.Standing;
    }

    private void StartGhost()
    {
        _ghostRun = null;
        if (Ghost is null || !(Runtime!.GetFrameSystem<LiveSettings>()?.Current ?? Settings).ShowGhost) return;
        var record = Book.Find(GameController.GameMode, GameController.CurrLevel);
        if (record?.Ghost is null) return;
        try
        {
            _ghostRun = GhostRun.Unpack(record.Ghost);
        }
        catch (InvalidDataException ex)
        {
            Log.Warning("Best run of this level cannot be replayed (" + ex.Message + "); racing without its ghost.");
            return;
        }

        var mine = _racer!.PF!;
        var follower = Ghost.GetComponent<PathFollower>()!;
        follower.Path = mine.Path;
        follower.Offset = mine.Offset;
        follower.RotationOffset = mine.RotationOffset;
        follower.FollowRotation = mine.FollowRotation;
        follower.Speed = 0f;
        Ghost.SetActive(true);
        if (GC!.UseCars) SeatGhostInCar();
        DressGhost();
        _ghostPose = (GhostPose)255;
        MoveGhost(0);
        Log.Info("Ghost: racing the best run, " + RaceTime.Format(_ghostRun.Finish));
    }

    private void MoveGhost(double t)
    {
        var run = _ghostRun;
        var follower = GhostFollower;
        if (run is null || follower is null) return;
        follower.DistanceTravelled = run.Distance(t);
        follower.PlaceNow();
        var pose = t >= run.Finish ? GhostPose.Standing : run.Pose(t);
        if (pose == _ghostPose) return;
        _ghostPose = pose;
        var anim = GhostFigure?.GetComponent<Animator>();
        if (anim is null) return;
        anim.SetBool("Run", pose == GhostPose.Running);
        anim.SetBool("CareWalk", pose == GhostPose.CareWalk);
        string state = pose switch
        {
            GhostPose.Running => "Run",
            GhostPose.CareWalk => "CareWalk",
            GhostPose.Climbing => "Climbing",
            _ => "Idle",
        };
        if (anim.HasState(state)) anim.Play(state);
    }

    // On a car level the ghost is the player's car, without its driver: a copy whose colliders, bodies and scripts are off.
    private void SeatGhostInCar()
    {
        if (_ghostCar is not null) return;
        var cars = GC!.Skins!.AvailableCars;
        if (cars.Count == 0) return;
        var car = cars[Shop.SelectedCar.Read(Preferences, cars.Count, Log, "Ghost's car")];
        _ghostCar = Instantiate(car.CarTemplate!, Ghost!.Transform);
        var parts = new List<Behaviour>();
        _ghostCar.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var part in parts) part.Enabled = false;
        _ghostCar.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, 90f);
        _ghostCar.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, 1f);
        _ghostCar.SetActive(true);
        GhostFigure?.SetActive(false);
        SeeThrough(_ghostCar, null);
    }

    // The ghost wears the colours of the player's own figure, see-through.
    private void DressGhost()
    {
        if (_ghostDressed || GhostFigure is null) return;
        _ghostDressed = true;
        SeeThrough(GhostFigure, _racer!.Human?.GameObject);
    }

    // Every renderer of target takes see-through copies of its materials, or of those of the matching renderer of source.
    private void SeeThrough(GameObject target, GameObject? source)
    {
        var mine = new List<Renderer>();
        var theirs = new List<Renderer>();
        source?.GetComponentsInChildren(mine, includeInactive: true);
        target.GetComponentsInChildren(theirs, includeInactive: true);
        for (int i = 0; i < theirs.Count; i++)
        {
            var from = i < mine.Count && mine[i].Mesh == theirs[i].Mesh ? mine[i] : theirs[i];
            var materials = from.GetMaterials();
            for (int m = 0; m < materials.Length; m++)
            {
                var copy = materials[m].Copy();
                copy.Color = copy.Color.WithAlpha(GhostAlpha);
                materials[m] = copy;
            }

            theirs[i].SetMaterials(materials);
            theirs[i].CastsShadow = false;
        }
    }

    private void WriteClock(double seconds)
    {
        Span<char> text = stackalloc char[RaceTime.MaxLength];
        int length = RaceTime.Format(seconds, text);
        var cells = TimeCells;
        int pad = cells.Length - length;
        for (int i = 0; i < cells.Length; i++)
        {
            string value = i < pad ? "" : CellText(text[i - pad]);
            if (!ReferenceEquals(cells[i].Value, value)) cells[i].Value = value;
        }
    }

    // One string per character the clock shows, so a running clock makes no new text each frame.
    private static readonly string[] ClockCharacters = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    private static string CellText(char c) => c < ClockCharacters.Length ? ClockCharacters[c] : c.ToString();

    private void WriteResult(MedalTimes? medals)
    {
        var best = Book.Find(GameController.GameMode, GameController.CurrLevel);
        if (ResultTime is not null) ResultTime.Value = "Time " + RaceTime.Format(_finish);
        // A new best shows its badge in the best's place.
        if (ResultBest is not null) ResultBest.Value = SetNewBest ? "" : "Best " + RaceTime.Format(best?.Best ?? -1);
        NewBest?.SetActive(SetNewBest);
        if (MedalLabel is not null) MedalLabel.Value = Medal == Medal.None ? (medals is null ? "" : "No medal") : RaceTime.Name(Medal);
        if (MedalDisc is not null)
        {
            MedalDisc.GameObject.SetActive(Medal != Medal.None);
            MedalDisc.Color = MedalColor(Medal);
        }

        double[] bands = medals is { } m ? [m.Gold, m.Silver, m.Bronze] : [];
        for (int i = 0; i < MedalTimeLabels.Length; i++)
        {
            MedalTimeLabels[i].Value = i < bands.Length ? RaceTime.Name((Medal)(3 - i)) + " " + RaceTime.Format(bands[i]) : "";
        }

        _ghostToRace = best?.Ghost is not null;
    }

    /// <summary>The colour of a medal's disc.</summary>
    public static Color MedalColor(Medal medal) => medal switch
    {
        Medal.Gold => new Color(1.0f, 0.80f, 0.18f),
        Medal.Silver => new Color(0.80f, 0.84f, 0.92f),
        Medal.Bronze => new Color(0.86f, 0.54f, 0.30f),
        _ => new Color(0.3f, 0.34f, 0.5f),
    };
}
