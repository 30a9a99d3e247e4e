using System.Globalization;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Motion;

namespace HazardSprint.Game.Race.Runner;

/// <summary>
/// Plays races unattended: holds the hold-to-move input whenever the player's racer can move (letting go and
/// pressing again when the racer stands still under a held input, as after a fall or a lost race), reports every
/// race that reaches its result screen, then takes the next race after a win or retries after a loss, and asks the
/// run to quit once it has seen the given number of results.
/// </summary>
public sealed class RaceAutoplay
{
    private readonly GameRuntime _runtime;
    private readonly Action<bool> _setHold;
    private readonly Action<string> _report;
    private readonly int _races;
    private bool _holding;
    private int _heldFrames;
    private int _reportedLoad = -1;
    private int _racerLoad = -1;
    private PlayerScript? _racer;
    private PathFollower? _follower;
    private readonly RaceClock _clock = new();
    private int _clockLoad = -1;

    /// <summary>
    /// Autoplay on <paramref name="runtime"/>, holding through <paramref name="setHold"/>; each result goes to
    /// <paramref name="report"/>; after <paramref name="races"/> results (0: never) the run is asked to quit.
    /// </summary>
    public RaceAutoplay(GameRuntime runtime, Action<bool> setHold, int races, Action<string> report)
    {
        _runtime = runtime;
        _setHold = setHold;
        _races = races;
        _report = report;
    }

    /// <summary>Results seen so far.</summary>
    public int Results { get; private set; }

    /// <summary>Looks at the frame that has just run and sets the input for the next one.</summary>
    public void AfterFrame()
    {
        var gc = GameController.instance;
        if (gc is null || _runtime.QuitRequested)
        {
            SetHold(false);
            return;
        }

        TimeRace(gc);
        var results = gc.LCUIS;
        if (results is not null && results.GameObject.ActiveSelf)
        {
            SetHold(false);
            if (_reportedLoad != _runtime.LoadCount) TakeResult(gc);
            return;
        }

        if (!FindRacer(gc))
        {
            SetHold(false);
            return;
        }

        bool canMove = _racer!.CanMove && !_racer.RaceFinished;
        if (!canMove)
        {
            SetHold(false);
            return;
        }

        if (!_holding)
        {
            SetHold(true);
            return;
        }

        // A held input that leaves the racer standing (the hold area was not there yet, a lost race stopped it,
        // or it came back from a fall) needs a fresh press, as a player's finger would give.
        _heldFrames++;
        if (_follower!.Speed == 0f && _heldFrames >= 2) SetHold(false);
    }

    /// <summary>The clock of the race in progress (or of the last one, on its result screen).</summary>
    public RaceClock Clock => _clock;

    private void TimeRace(GameController gc)
    {
        if (_clockLoad != _runtime.LoadCount || _clock.Level is null)
        {
            var level = gc.Player?.GetComponent<PlayerScript>()?.LevelParentScript;
            if (level is null) return;
            _clockLoad = _runtime.LoadCount;
            _clock.Reset(level);
        }

        _clock.Observe(_runtime.Time.Time);
    }

    private bool FindRacer(GameController gc)
    {
        if (_racerLoad == _runtime.LoadCount && _racer is not null && gc.Player == _racer.GameObject) return true;
        var player = gc.Player;
        _racer = player?.GetComponent<PlayerScript>();
        _follower = player?.GetComponent<PathFollower>();
        _racerLoad = _runtime.LoadCount;
        return _racer is not null && _follower is not null;
    }

    private void TakeResult(GameController gc)
    {
        _reportedLoad = _runtime.LoadCount;
        Results++;
        var order = gc.LCUIS!.LevelFinishNames;
        _report(FormatResult(Results, gc, _clock));
        if (_races > 0 && Results >= _races)
        {
            _runtime.RequestQuit();
            return;
        }

        bool won = order.Count > 0 && order[0] == "Player";
        if (won) gc.OnClickNextRace();
        else gc.OnClickRetry();
    }

    /// <summary>The result line of race number <paramref name="n"/> as its result screen shows, with the finish times <paramref name="clock"/> took.</summary>
    public static string FormatResult(int n, GameController gc, RaceClock clock)
    {
        var inv = CultureInfo.InvariantCulture;
        var order = gc.LCUIS!.LevelFinishNames;
        return string.Create(inv,
            $"race {n} track {GameController.GameMode} level {GameController.CurrLevel} bonus {(gc.BonusLevel ? "true" : "false")} " +
            $"order {string.Join(",", order)} times {clock.Times(order)} coins {CoinScript.TotalCoinsGathered} " +
            $"balance {Balances.For(gc.Runtime!).Coins} crashes {GameController.PlayerCrashes}");
    }

    private void SetHold(bool held)
    {
        if (held && !_holding) _heldFrames = 0;
        _holding = held;
        _setHold(held);
    }
}
