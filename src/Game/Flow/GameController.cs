using System.Collections;
using System.Globalization;
using HazardSprint.Game.Ads;
using HazardSprint.Game.Course;
using HazardSprint.Game.Race;
using HazardSprint.Game.Ui;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Flow;

/// <summary>
/// The hub of the game: turns menu choices into races, moves the player's racer while the screen is held, records
/// a completed race, shows the result screen and leaves every race by reloading the scene. What must outlive a
/// race lives in the class-wide fields below (they survive reloads) or in the preferences store.
/// </summary>
public partial class GameController : Behaviour
{
    // ---- Class-wide state: survives scene reloads; ClassWideState puts these values back when a game is built. ----

    /// <summary>Roster index of computer racer 1's look (a car when <see cref="UseCars"/>).</summary>
    public static int P2Skin;
    /// <summary>Roster index of computer racer 2's look.</summary>
    public static int P3Skin;
    /// <summary>Index into the level list of the normal level to play, after the wrap.</summary>
    public static int CurrLevel;
    /// <summary>The chosen track: -1 none, 0 single-player, 1 multi-player.</summary>
    public static int GameMode = -1;
    /// <summary>The start menu is to show when the scene next loads.</summary>
    public static bool StartMenu = true;
    /// <summary>In a race: true in a bonus race. At a level start: true forbids choosing a bonus level.</summary>
    public static bool BonusLevelStatic = true;
    /// <summary>Hits taken by the player's racer in the current race.</summary>
    public static int PlayerCrashes;
    /// <summary>Index into the bonus-level list of the current bonus level.</summary>
    public static int CurrBonusLevel;
    /// <summary>Kind of the pending rewarded video: 0 coin reward, 1 level skip.</summary>
    public static int RewardType;
    /// <summary>The controller of the loaded scene.</summary>
    public static GameController? instance;
    /// <summary>A once-per-run flag: true from the start of the application, and not reset by a scene reload.</summary>
    public static bool OneTime = true;
    /// <summary>Set to 100 by <see cref="SetCarSpeed100"/>.</summary>
    public static int CAPSPEED;
    /// <summary>The level of a practice run (chosen in the level select, or raced against its ghost), or -1: a practice run stores no progress.</summary>
    public static int PracticeLevel = -1;
    /// <summary>The practice run is a time trial: the player races the ghost of the level's best run, with no rivals.</summary>
    public static bool TimeTrial;

    /// <summary>The player's racer runs the course alone: on the single-player track, and in a time trial.</summary>
    public static bool RacingAlone => GameMode == 0 || TimeTrial;

    // ---- Scene-configured fields. ----

    /// <summary>The racers ride cars: opponents are drawn from the roster's cars instead of its skins.</summary>
    public bool UseCars;
    /// <summary>Play <see cref="TestLevel"/> instead of the stored progress.</summary>
    public bool Test;
    /// <summary>The level progress played when <see cref="Test"/> is set.</summary>
    public int TestLevel;
    /// <summary>This scene's race is a bonus race; set by the level start.</summary>
    public bool BonusLevel;
    /// <summary>Player of the car-collision sound.</summary>
    public SoundManager? SM;
    /// <summary>The main menu panel.</summary>
    public GameObject? MainMenuPanel;
    /// <summary>Holder of the normal and bonus levels.</summary>
    public LevelsParentScript? LevelsParent;
    /// <summary>The result screen.</summary>
    public LevelCompleteUIScript? LCUIS;
    /// <summary>The player's racer; every level writes its own racer here when it starts.</summary>
    public GameObject? Player;
    /// <summary>Path speed of the player's racer while the screen is held; set at every level start.</summary>
    public float PlayerMovementSpeed = 1f;
    /// <summary>The controller's own move switch; the player's racer moves by its <see cref="PlayerScript.CanMove"/>.</summary>
    public bool CanMove;
    /// <summary>The skin and car roster.</summary>
    public Characters? Skins;
    /// <summary>The search lobby's slots.</summary>
    public SearchPlayerScript? SPS;
    /// <summary>The lobby screen shown during the search.</summary>
    public GameObject? LobbyUI;
    /// <summary>Level numbers on the menu.</summary>
    public Text? MenuCurrLevel, MenuNextLevel;
    /// <summary>Level numbers on the fail panel.</summary>
    public Text? LevelFailCurrLevel, LevelFailNextLevel;
    /// <summary>A spare coin text; the balance itself is shown by <see cref="coinBalanceText"/>.</summary>
    public Text? CoinText;
    /// <summary>The coin balance display.</summary>
    public Text? coinBalanceText;
    /// <summary>How many racers take part (1, 2 or 3).</summary>
    public int MultiPlayerMode = 2;
    /// <summary>Lobby slots filled so far.</summary>
    public int PlayersEnabled;
    /// <summary>The search progress bar.</summary>
    public Image? SearchBar;
    /// <summary>Parent of the four countdown objects.</summary>
    public Transform? CountDownParent;
    /// <summary>Race progress bars of the three racers.</summary>
    public Slider? Slider_P1, Slider_P2, Slider_P3;
    /// <summary>The level-end objects, moved onto the end of the chosen level at every level start.</summary>
    public GameObject? LevelEndObjects;
    /// <summary>Actions run when the search ends.</summary>
    public CustomEvents OnSearchCompleteEvents = new();
    /// <summary>Actions run when the countdown ends.</summary>
    public CustomEvents OnCountDownEndEvents = new();
    /// <summary>Actions run when the player's racer finishes.</summary>
    public CustomEvents OnLevelCompleteEvents = new();
    /// <summary>Actions run when another racer finishes.</summary>
    public CustomEvents OnLevelFailEvents = new();
    /// <summary>Actions run when a bonus level starts.</summary>
    public CustomEvents OnBonusLevel = new();
    /// <summary>A copy of <see cref="CurrLevel"/> made at the end of every level start.</summary>
    public int CurrLevelDebug;
    /// <summary>Reward buttons of the result screen.</summary>
    public GameObject? collect3MultButton, collect2MultButton;
    /// <summary>Reward texts of the result screen.</summary>
    public Text? coinsShowReward, nextLevelText;
    /// <summary>The no-internet panel.</summary>
    public GameObject? NotConectedtoObjectPanel;
    /// <summary>The progress value stored when this race is completed.</summary>
    public int LevelToSave;
    /// <summary>The progress value this race started from, before the wrap.</summary>
    public int TempLevel;

    /// <summary>The one wait every search-bar step reuses, so a search makes no wait objects.</summary>
    [NotSceneData]
    public readonly WaitForSeconds SearchBarWFS = new(0.025f);

    /// <summary>Creation: registers the controller, fixes the frame rate and ends any pause left from the last race.</summary>
    protected override void Awake()
    {
        instance = this;
        Time.VSync = false;
        Time.TargetFrameRate = 60;
        Time.TimeScale = 1f;
        if (!Device.IsInternetReachable) NotConectedtoObjectPanel!.SetActive(true);
    }

    /// <summary>Before the first frame: resets the race counters, starts a race when a track is chosen, seeds a new store.</summary>
    protected override void Start()
    {
        PlayerCrashes = 0;
        CoinScript.TotalCoinsGathered = 0;
        if (GameMode != -1)
        {
            ReadProgress();
            OnClickLevelStart();
        }

        FirstRunSetup.Run(Preferences, Balances.For(Runtime!), Log, coins: 1000, writeDiamonds: true);
    }

    /// <summary>Sets <see cref="CurrLevel"/> from the chosen track's stored progress (other modes leave it as it is).</summary>
    private void ReadProgress()
    {
        var key = PreferenceKeys.ProgressKey(GameMode);
        if (key is not null) CurrLevel = Preferences.GetInt(key, 0);
    }

    /// <summary>Starts a race: picks the level (or a bonus level before every third one), activates it and opens the search.</summary>
    public void OnClickLevelStart()
    {
        FirstRunSetup.Run(Preferences, Balances.For(Runtime!), Log, coins: 5000, writeDiamonds: false);
        ReadProgress();
        CoinScript.levelMode = Course.GameMode.Normal;
        UpdateCoinUI();
        if (Test) CurrLevel = TestLevel;
        if (PracticeLevel >= 0)
        {
            // A practice run plays the chosen level itself, never a bonus level in its place.
            CurrLevel = Math.Clamp(PracticeLevel, 0, LevelsParent!.Levels.Length - 1);
            BonusLevelStatic = true;
        }

        TempLevel = CurrLevel;
        LevelToSave = CurrLevel + 1;

        // Progress above 100 cannot come from saving; the start is abandoned by a reload once this call has ended.
        if (CurrLevel > 100) Runtime!.RequestReload(0);

        // Sixty levels: progress past the last one wraps, skipping level 0.
        if (CurrLevel > 59) CurrLevel %= 59;

        var levels = LevelsParent!;
        if (CurrLevel % 3 == 0 && !BonusLevelStatic)
        {
            Log.Info("Start Bonus Level");
            CoinScript.levelMode = Course.GameMode.Bonus;
            BonusLevel = true;
            BonusLevelStatic = true;
            // Every authored bonus level can be drawn.
            CurrBonusLevel = Random.Range(0, levels.BonusLevels.Length);
            var level = levels.BonusLevels[CurrBonusLevel];
            level.SetActive(true);
            SetLevelTextsAndSpeed();
            SetLevelCameraView(level);
            PlaceLevelEnd(level);
            OnBonusLevel.Invoke();
        }
        else
        {
            BonusLevelStatic = false;
            Log.Info("Start Normal Level");
            var level = levels.Levels[CurrLevel];
            level.SetActive(true);
            SetLevelTextsAndSpeed();
            SetLevelCameraView(level);
            PlaceLevelEnd(level);
        }

        if (TempLevel > 100)
        {
            Runtime!.RequestReload(0);
            StartMenu = true;
            // Without this the next load would meet the same progress and abandon again, forever.
            GameMode = -1;
        }

        StartSearch();
        FindObjectOfType<CoinManager>()!.InitCoinsNow();
        CurrLevelDebug = CurrLevel;
    }

    private void SetLevelTextsAndSpeed()
    {
        var current = CurrLevel.ToString(CultureInfo.InvariantCulture);
        var next = (CurrLevel + 1).ToString(CultureInfo.InvariantCulture);
        MenuCurrLevel!.Value = current;
        MenuNextLevel!.Value = next;
        LevelFailCurrLevel!.Value = current;
        LevelFailNextLevel!.Value = next;
        PlayerMovementSpeed = HelperScript.PlayerRunSpeed;
    }

    private static void SetLevelCameraView(GameObject level)
    {
        var rig = level.GetComponent<LevelScript>()!.CameraParent!;
        rig.GetChild(0)!.GetComponent<Camera>()!.FieldOfView = 55f;
    }

    private void PlaceLevelEnd(GameObject level)
    {
        var end = LevelEndObjects!.Transform;
        end.SetParent(level.Transform.Find("LevelEnd")!, true);
        end.LocalPosition = System.Numerics.Vector3.Zero;
        end.LocalEulerAngles = System.Numerics.Vector3.Zero;
        end.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>Shows the stored coin balance as "$" and the number.</summary>
    public void UpdateCoinUI()
    {
        coinBalanceText!.Value = "$" + Balances.For(Runtime!).Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The player's racer reached the end: runs the completion actions, shows the results 1.5 s later, and stores
    /// the progress when it came first. After a loss nothing is stored, so Retry and the next start play this level again.
    /// </summary>
    public void LevelComplete()
    {
        Race.Records.RaceRecorder.Current?.PlayerFinished();
        OnLevelCompleteEvents.Invoke();
        Invoke(nameof(ShowResults), 1.5f);
        Device.Vibrate();
        if (RivalFinishedFirst) Log.Info("Level not won: a rival finished first");
        else SaveLevelStats();
    }

    /// <summary>A computer racer crossed the end while the player's racer was still racing.</summary>
    public bool RivalFinishedFirst { get; private set; }

    /// <summary>Stores the next level of the track (1 in place of anything above 100); a bonus race or a practice run stores nothing.</summary>
    public void SaveLevelStats()
    {
        if (PracticeLevel >= 0)
        {
            Log.Info("Practice run: the track's progress stays as it was");
            return;
        }

        int value = LevelToSave > 100 ? 1 : LevelToSave;
        Log.Info("Saved Level:" + value.ToString(CultureInfo.InvariantCulture));
        if (BonusLevel) return;
        var key = PreferenceKeys.ProgressKey(GameMode);
        if (key is null) return;
        Preferences.SetInt(key, value);
        Preferences.Save();
    }

    /// <summary>Completes the finish order and shows the result screen.</summary>
    public void ShowResults()
    {
        // After a bonus race the bonus level's own racers still on the course are entered, so the order is complete.
        CurrentLevel.FinishTheRace();
        if (BonusLevel) LCUIS!.ThreePlayers!.SetActive(false);
        LCUIS!.GameObject.SetActive(true);
    }

    /// <summary>Another racer reached the end: the player's racer stops and the fail actions run.</summary>
    public void LevelFail()
    {
        var racer = Player!.GetComponent<PlayerScript>()!;
        if (!racer.RaceFinished) RivalFinishedFirst = true;
        racer.PF!.Speed = 0f;
        OnLevelFailEvents.Invoke();
        Log.Info("LevelFail");
    }

    /// <summary>The screen was pressed: the player's racer runs (or climbs) if it may move.</summary>
    public void Player_Move()
    {
        var racer = Player!.GetComponent<PlayerScript>()!;
        if (!racer.CanMove) return;
        var follower = Player.GetComponent<PathFollower>()!;
        follower.Speed = racer.Climbing ? HelperScript.PlayerStairSpeed : PlayerMovementSpeed;
        racer.StartRun();
    }

    /// <summary>The screen was let go: the player's racer stops if it may move.</summary>
    public void Player_Stop()
    {
        var racer = Player!.GetComponent<PlayerScript>()!;
        if (!racer.CanMove) return;
        Player.GetComponent<PathFollower>()!.Speed = 0f;
        racer.StopRun();
    }

    /// <summary>On to the next race, after a between-races video.</summary>
    public void OnClickNextRace()
    {
        EndPractice();
        VideoAdControl.instace!.showAd();
        Runtime!.RequestReload(0);
    }

    /// <summary>The same race again (never a bonus race), after a between-races video.</summary>
    public void OnClickRetry()
    {
        BonusLevelStatic = true;
        VideoAdControl.instace!.showAd();
        Runtime!.RequestReload(0);
    }

    /// <summary>Back to the start menu with no track chosen, after a between-races video.</summary>
    public void OnClickHomeButton()
    {
        setStartMenu(true);
        EndPractice();
        VideoAdControl.instace!.showAd();
        GameMode = -1;
        Time.TimeScale = 1f;
        Runtime!.RequestReload(0);
    }

    /// <summary>
    /// The level just raced again as a time trial: the player alone with the ghost of the level's best run. Like
    /// every practice run it stores no progress; coins are earned as in any race.
    /// </summary>
    public void OnClickRaceYourGhost()
    {
        if (BonusLevel) return;
        PracticeLevel = CurrLevel;
        TimeTrial = true;
        BonusLevelStatic = true;
        setStartMenu(false);
        VideoAdControl.instace!.showAd();
        Runtime!.RequestReload(0);
    }

    /// <summary>A practice run of <paramref name="level"/> on track <paramref name="track"/>, chosen in the level select, starts now.</summary>
    public void StartPractice(int track, int level)
    {
        setGameMode(track);
        PracticeLevel = level;
        TimeTrial = false;
        OnClickLevelStart();
    }

    private static void EndPractice()
    {
        PracticeLevel = -1;
        TimeTrial = false;
    }

    /// <summary>Chooses a track (0 single-player, 1 multi-player); the next level start plays a normal level.</summary>
    public void setGameMode(int x)
    {
        GameMode = x;
        BonusLevelStatic = true;
        setStartMenu(false);
    }

    /// <summary>Whether the start menu shows when the scene next loads.</summary>
    public void setStartMenu(bool x)
    {
        StartMenu = x;
    }

    /// <summary>Pauses the game.</summary>
    public void OnClickPauseGame()
    {
        Time.TimeScale = 0f;
    }

    /// <summary>Ends a pause.</summary>
    public void OnClickResumeGame()
    {
        Time.TimeScale = 1f;
    }

    /// <summary>Opens this game's own page (setting RateUsUrl); with none set, logs that and opens nothing.</summary>
    public void OnClickRateUs()
    {
        Links.Open(Device, Log, LinkSettings.Of(this).RateUsUrl, "Rate Us", "setting " + Links.SettingName(LinkSetting.RateUs));
    }

    /// <summary>Quits the game.</summary>
    public void OnClickQuitYes()
    {
        Device.Quit();
    }

    /// <summary>Sets the class-wide car speed cap to 100.</summary>
    public void SetCarSpeed100()
    {
        CAPSPEED = 100;
    }

    /// <summary>The current level: the bonus level in a bonus race, otherwise the normal level.</summary>
    public LevelScript CurrentLevel =>
        (BonusLevel ? LevelsParent!.BonusLevels[CurrBonusLevel] : LevelsParent!.Levels[CurrLevel]).GetComponent<LevelScript>()!;
}
