using HazardSprint.Game.Flow;
using HazardSprint.Platform.Animation;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;

namespace HazardSprint.Game.Race.Runner;

/// <summary>
/// What one unattended race showed, timed from the countdown's end: whether and when the player's racer got home,
/// its falls, where along the path each came and what each cost, the computer racers' times (-1 for one still out
/// or not racing) and falls, and whether the player's racer finished first.
/// </summary>
public sealed record CourseRun(
    int Track, int Level, double Time, int Hits, double[] HitCosts, float[] HitPlaces, double[] Rivals, int RivalHits, bool Won)
{
    /// <summary>Whether the player's racer reached the end.</summary>
    public bool Finished => Time >= 0;

    /// <summary>The faster computer racer's time, or -1 when none finished (the single-player track has none).</summary>
    public double FasterRival => Rivals.Where(t => t >= 0).DefaultIfEmpty(-1).Min();
}

/// <summary>
/// Races single courses headless with a chosen unattended player: a game without a window, sound or saved data
/// of its own, on which <see cref="Run"/> starts one regular level of one track, lets the driver race it and
/// reports the times. For anything that needs to know how long a course takes a given kind of player, such as the
/// time a careful, well-timed run sets (<see cref="TimingDriver"/>). One trial runs one race at a time.
/// </summary>
public sealed class CourseTrial : IDisposable
{
    private const float FrameSeconds = 1f / 60f;

    /// <summary>Frames the start menu is shown before its start button is pressed.</summary>
    private const int MenuFrames = 3;
    private readonly RunningGame _game;
    private readonly AutoplayInput _input = new(new ScriptedInput());
    private readonly MemoryPreferences _preferences = new();
    private bool _started;

    /// <summary>A headless game on the shipped content (or <paramref name="contentRoot"/>), its random draws seeded with <paramref name="seed"/>.</summary>
    public CourseTrial(int seed = 1, string? contentRoot = null)
    {
        var services = new GameServices { Log = new MemoryLog(), Preferences = _preferences, Input = _input, Device = new HeadlessDevice(), Seed = seed };
        _game = GameStartup.Start(services, contentRoot is null ? null : new GameStartOptions { ContentRoot = contentRoot });
    }

    /// <summary>The headless game the races run in.</summary>
    public GameRuntime Runtime => _game.Runtime;

    /// <summary>
    /// Races regular level <paramref name="level"/> (from 0) of <paramref name="track"/> (0 single-player, 1
    /// multi-player) with <paramref name="driver"/> at the controls, until every racer is home or
    /// <paramref name="limit"/> seconds have passed since the countdown's end; the hazards are moved
    /// <paramref name="hazardShift"/> seconds on in their beat first (see <see cref="ShiftHazards"/>).
    /// </summary>
    public CourseRun Run(int track, int level, IRacerDriver driver, double limit = 300, float hazardShift = 0f)
    {
        var runtime = _game.Runtime;
        var autoplay = new RaceAutoplay(runtime, held => _input.Hold = held, 0, _ => { }, driver) { TakesResults = false };
        int loads = Start(track, level);
        if (hazardShift != 0f) ShiftHazards(hazardShift);
        return Race(track, level, autoplay, loads, limit);
    }

    /// <summary>
    /// The time a careful, well-timed run (<see cref="TimingDriver"/>) sets on regular level <paramref name="level"/>
    /// of <paramref name="track"/>, in seconds from the countdown's end; -1 if it does not get home within the limit.
    /// </summary>
    public double TimedRun(int track, int level) => Run(track, level, new TimingDriver()).Time;

    /// <summary>
    /// Starts regular level <paramref name="level"/> of <paramref name="track"/> and runs its first frame, leaving
    /// the race to the caller (its level is <c>GameController.instance.Player</c>'s); returns the scene's load count.
    /// </summary>
    public int Start(int track, int level)
    {
        var runtime = _game.Runtime;
        _input.Hold = false;
        _preferences.SetInt(PreferenceKeys.ProgressKey(track)!, level);
        if (!_started)
        {
            _started = true;
            runtime.RunFrame(FrameSeconds);
            var gc = GameController.instance!;
            gc.setGameMode(track);
            gc.OnClickLevelStart();
        }
        else
        {
            var gc = GameController.instance!;
            gc.setGameMode(track);
            gc.OnClickRetry();
            int before = runtime.LoadCount;
            for (int i = 0; i < 10 && runtime.LoadCount == before; i++) runtime.RunFrame(FrameSeconds);
        }

        int loads = runtime.LoadCount;
        runtime.RunFrame(FrameSeconds);
        if (GameController.CurrLevel != level || GameController.instance!.BonusLevel)
            throw new InvalidOperationException($"level {level} of track {track} did not start (level {GameController.CurrLevel} did)");
        return loads;
    }

    /// <summary>
    /// Races regular level <paramref name="level"/> of <paramref name="track"/> with <paramref name="driver"/> at the
    /// controls until the player's racer is past <paramref name="z"/> (along the level, on its feet again), after
    /// <paramref name="setup"/> has had the level just started; the seconds from the countdown's end, -1 if not past
    /// within <paramref name="limit"/>.
    /// </summary>
    public double RunPast(int track, int level, IRacerDriver driver, float z, double limit, Action<LevelScript>? setup = null)
    {
        var runtime = _game.Runtime;
        var autoplay = new RaceAutoplay(runtime, held => _input.Hold = held, 0, _ => { }, driver) { TakesResults = false };
        Start(track, level);
        var course = GameController.instance!.Player!.GetComponent<PlayerScript>()!.LevelParentScript!;
        setup?.Invoke(course);
        var racer = course.Player!.GetComponent<PlayerScript>()!;
        for (long f = 0; f < (long)((limit + 10) * 60); f++)
        {
            runtime.RunFrame(FrameSeconds);
            autoplay.AfterFrame();
            double now = runtime.Time.Time;
            var clock = autoplay.Clock;
            if (Elapsed(clock, now) > limit) break;
            if (clock.StartedAt >= 0 && racer.CanGetHit && course.Transform.InverseTransformPoint(racer.Transform.Position).Z > z) return now - clock.StartedAt;
        }

        return -1;
    }

    /// <summary>
    /// Starts regular level <paramref name="level"/> of <paramref name="track"/> as a player does from the start
    /// menu: back home from the race before (a reload), the menu's first frames and <paramref name="idleFrames"/> more, then the
    /// track and the start button; the bonus run the menu puts before every third level is passed over. Runs the
    /// race's first frame and returns the scene's load count, like <see cref="Start"/>.
    /// </summary>
    public int StartFromMenu(int track, int level, int idleFrames = 0)
    {
        var runtime = _game.Runtime;
        if (!_started)
        {
            _started = true;
            runtime.RunFrame(FrameSeconds);
        }
        else
        {
            GameController.instance!.OnClickHomeButton();
            int before = runtime.LoadCount;
            for (int i = 0; i < 10 && runtime.LoadCount == before; i++) runtime.RunFrame(FrameSeconds);
        }

        // The menu's scene starts on its first frames; the start button is pressed once it shows.
        for (int i = 0; i < MenuFrames + idleFrames; i++) runtime.RunFrame(FrameSeconds);
        _input.Hold = false;
        _preferences.SetInt(PreferenceKeys.ProgressKey(track)!, level);
        GameController.BonusLevelStatic = true;
        var gc = GameController.instance!;
        gc.setGameMode(track);
        gc.OnClickLevelStart();
        int loads = runtime.LoadCount;
        runtime.RunFrame(FrameSeconds);
        if (GameController.CurrLevel != level || GameController.instance!.BonusLevel)
            throw new InvalidOperationException($"level {level} of track {track} did not start from the menu (level {GameController.CurrLevel} did)");
        return loads;
    }

    /// <summary>
    /// Races the computer racers of regular level <paramref name="level"/> of the multi-player track with nobody at
    /// the player's controls, started from the menu (<paramref name="fromMenu"/>) or by a retry, the hazards moved
    /// <paramref name="hazardShift"/> seconds on in their beat; each rival's time from the countdown's end, -1 for
    /// one not home within <paramref name="limit"/> seconds.
    /// </summary>
    public double[] RunRivals(int level, bool fromMenu, float hazardShift = 0f, double limit = 300)
    {
        var runtime = _game.Runtime;
        if (fromMenu) StartFromMenu(1, level);
        else Start(1, level);
        if (hazardShift != 0f) ShiftHazards(hazardShift);
        var course = GameController.instance!.Player!.GetComponent<PlayerScript>()!.LevelParentScript!;
        var clock = new RaceClock();
        clock.Reset(course);
        var rivals = new[] { course.AIP1_PlayerScript!, course.AIP2_PlayerScript! };
        for (long f = 0; f < (long)((limit + 10) * 60) && !(rivals[0].RaceFinished && rivals[1].RaceFinished); f++)
        {
            runtime.RunFrame(FrameSeconds);
            clock.Observe(runtime.Time.Time);
            if (Elapsed(clock, runtime.Time.Time) > limit) break;
        }

        return [clock.FinishTime(rivals[0]), clock.FinishTime(rivals[1])];
    }

    /// <summary>
    /// Moves every running hazard of the level just started <paramref name="seconds"/> on in its beat (back when
    /// negative), as if the race had started that much later (or earlier) against the hazards: a race started from
    /// the menu, from a reload or from the result card, or a few frames late, meets the hazards at such an offset.
    /// Call it after <see cref="Start"/>, before the countdown ends.
    /// </summary>
    public void ShiftHazards(float seconds)
    {
        var level = GameController.instance!.Player!.GetComponent<PlayerScript>()!.LevelParentScript!;
        var animators = new List<Animator>();
        level.Transform.Find("Course")!.GameObject.GetComponentsInChildren(animators, includeInactive: true);
        foreach (var animator in animators)
        {
            if (!animator.IsActiveAndEnabled || animator.CurrentStateName.Length == 0) continue;
            var state = animator.States.Find(s => s.Name == animator.CurrentStateName)!;
            float length = state.Clip.Length;
            if (!state.Clip.Loop || length <= 0f) continue;
            float at = (animator.StateTime + seconds * animator.Speed * state.Speed) % length;
            if (at < 0f) at += length;
            animator.Play(state.Name, at / length);
        }
    }

    private CourseRun Race(int track, int level, RaceAutoplay autoplay, int loads, double limit)
    {
        var runtime = _game.Runtime;

        int hits = 0;
        var costs = new List<double>();
        var places = new List<float>();
        int rivalHits = 0;
        bool[] rivalDown = new bool[2];
        bool down = false;
        double pendingAt = -1;
        float hitDistance = 0;
        long frames = (long)((limit + 10) * 60);
        for (long i = 0; i < frames; i++)
        {
            runtime.RunFrame(FrameSeconds);
            autoplay.AfterFrame();
            if (runtime.LoadCount != loads && i > 0) throw new InvalidOperationException("the scene reloaded during a trial race");
            var clock = autoplay.Clock;
            var level0 = clock.Level;
            if (level0 is null) continue;
            var racer = level0.Player!.GetComponent<PlayerScript>()!;
            double now = runtime.Time.Time;
            if (!racer.CanGetHit && !down)
            {
                hits++;
                hitDistance = racer.PF!.DistanceTravelled;
                places.Add(hitDistance);
                if (pendingAt >= 0) costs.Add(now - pendingAt);
                pendingAt = now;
            }

            down = !racer.CanGetHit;
            if (pendingAt >= 0 && racer.CanGetHit && racer.PF!.DistanceTravelled > hitDistance + 0.01f)
            {
                costs.Add(now - pendingAt);
                pendingAt = -1;
            }

            var rivals = new[] { level0.AIP1_PlayerScript, level0.AIP2_PlayerScript };
            for (int r = 0; r < 2; r++)
            {
                bool isDown = rivals[r] is { } ai && !ai.CanGetHit;
                if (isDown && !rivalDown[r]) rivalHits++;
                rivalDown[r] = isDown;
            }

            bool playerHome = racer.RaceFinished;
            bool rivalsHome = track == 0 || rivals.All(ai => ai is null || !ai.GameObject.ActiveInHierarchy || ai.RaceFinished);
            if (playerHome && rivalsHome) break;
            if (Elapsed(clock, now) > limit) break;
        }

        var c = autoplay.Clock;
        var lvl = c.Level!;
        var player = lvl.Player!.GetComponent<PlayerScript>()!;
        double time = c.FinishTime(player);
        double[] rivalTimes = track == 0 ? [] : [c.FinishTime(lvl.AIP1_PlayerScript!), c.FinishTime(lvl.AIP2_PlayerScript!)];
        var order = GameController.instance!.LCUIS!.LevelFinishNames;
        bool won = time >= 0 && order.Count > 0 && order[0] == "Player";
        return new CourseRun(track, level, time, hits, [.. costs], [.. places], rivalTimes, rivalHits, won);
    }

    private static double Elapsed(RaceClock clock, double now) => clock.StartedAt < 0 ? 0 : now - clock.StartedAt;

    /// <inheritdoc />
    public void Dispose() => _game.Dispose();
}
