using HazardSprint.Game.Race.Records;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Services.Store;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Motion;

namespace HazardSprint.Game.Tests.Race;

/// <summary>A race on the shipped scene with the unattended player at the controls, and handles on its racers.</summary>
internal sealed class RaceDriver
{
    public RaceDriver(int track = 1, Action<GameHarness>? beforeStart = null, int races = 1, bool autoplay = true, int seed = 1234, RecordBook? records = null, GameSettings? settings = null, IPreferences? prefs = null, IRacerDriver? driver = null)
    {
        Game = new GameHarness(prefs, seed: seed, settings: settings, records: records).Start();
        beforeStart?.Invoke(Game);
        Autoplay = autoplay ? new RaceAutoplay(Game.Runtime, Game.Input.SetHold, races, Lines.Add, driver) : null;
        Game.ChooseTrack(track);
    }

    public GameHarness Game { get; }
    public RaceAutoplay? Autoplay { get; }
    public List<string> Lines { get; } = new();
    public GameController Controller => Game.Controller;
    /// <summary>The level of the race: the bonus level in a bonus race, otherwise the normal one.</summary>
    public LevelScript Level => (Controller.BonusLevel ? Game.BonusLevel(GameController.CurrBonusLevel) : Game.Level(GameController.CurrLevel)).GetComponent<LevelScript>()!;
    public PlayerScript Player => Level.Player!.GetComponent<PlayerScript>()!;
    public PathFollower PlayerPath => Player.PF!;
    public PlayerScript Ai1 => Level.AIP1_PlayerScript!;
    public PlayerScript Ai2 => Level.AIP2_PlayerScript!;
    public IReadOnlyList<string> Order => Controller.LCUIS!.LevelFinishNames;
    public bool ResultsShown => Controller.LCUIS!.GameObject.ActiveSelf;

    /// <summary>One frame, then the unattended player sets the input for the next.</summary>
    public void Frame()
    {
        Game.Frame();
        Autoplay?.AfterFrame();
    }

    /// <summary>Frames for the given seconds.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds * 60 - 1e-9);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void RunUntil(Func<bool> done, double seconds = 120)
    {
        int frames = (int)Math.Ceiling(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return;
            Frame();
        }

        Assert.Fail($"not reached within {seconds} s");
    }
}
