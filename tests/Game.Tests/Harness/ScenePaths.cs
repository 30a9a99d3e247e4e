/*
 * Gives the tests the slash-separated paths that GameHarness.Find and FixtureScene.Find hand to
 * the scene's lookup. The constants join at compile time, so a changed segment reaches each path
 * built on it, while a segment typed out inside a longer path has to be changed wherever it is
 * typed. Nothing here checks a path: a wrong one compiles, and GameHarness.Find throws
 * InvalidOperationException when the lookup returns null. The methods at the end cover objects
 * whose names carry a number.
 */
namespace HazardSprint.Game.Tests.Harness;

/// <summary>
/// The places in the shipped scene the tests reach for, by screen, each built from its parent's: one spelling for
/// every test, so a screen that is renamed or regrouped is mended here once. <c>ScenePathsTests</c> finds every
/// one of them in the loaded scene and names the path that no longer leads anywhere.
/// </summary>
public static class ScenePaths
{
    /// <summary>
    /// The root of each path below, directly or through a parent: StayButton, for example, comes
    /// out as "UI/MainMenu/QuitDialog/Card/StayButton".
    /// </summary>
    public const string Ui = "UI";

    // The start menu and what opens from it.
    public const string MainMenu = Ui + "/MainMenu";
    /// <summary>
    /// GameHarness.ChooseTrack clicks this button for track 0 and the multiplayer one for track 1,
    /// so a wrong path here breaks the tests that start a race that way, not just the menu tests.
    /// </summary>
    public const string SinglePlayerButton = MainMenu + "/SinglePlayerButton";
    public const string MultiPlayerButton = MainMenu + "/MultiPlayerButton";
    public const string LevelSelectButton = MainMenu + "/LevelSelectButton";
    public const string ShopButton = MainMenu + "/ShopButton";
    public const string ConvertButton = MainMenu + "/ConvertButton";
    /// <summary>
    /// The object name SettingsButton occurs again under the pause card. Only the full path tells
    /// the two apart, so a test that compares bare object names must already know which screen it
    /// is on.
    /// </summary>
    public const string MenuSettingsButton = MainMenu + "/SettingsButton";
    public const string RateUsButton = MainMenu + "/RateUsButton";
    public const string QuitButton = MainMenu + "/QuitButton";
    public const string MenuVersion = MainMenu + "/Version";
    /// <summary>
    /// Lies under the main menu, so it is active in the hierarchy only while the menu is, whatever
    /// its own flag says.
    /// </summary>
    public const string PromotionPanel = MainMenu + "/PromotionPanel";
    public const string PromotionGameButton = PromotionPanel + "/GameButton";
    public const string PromotionGameIcon = PromotionGameButton + "/Icon";
    public const string IndieGamesButton = PromotionPanel + "/IndieGamesButton";
    public const string MoreGamesButton = PromotionPanel + "/MoreGamesButton";
    /// <summary>
    /// Also a child of the main menu: with the menu hidden, ActiveInHierarchy is false even if the
    /// dialog was left open, and only ActiveSelf shows the difference.
    /// </summary>
    public const string QuitDialog = MainMenu + "/QuitDialog";
    public const string QuitYesButton = QuitDialog + "/Card/QuitYesButton";
    public const string StayButton = QuitDialog + "/Card/StayButton";

    public const string LevelSelect = Ui + "/LevelSelect";
    public const string LevelSelectPageLabel = LevelSelect + "/PageLabel";
    /// <summary>
    /// The parent that LevelSlot builds on: index 0 gives "UI/LevelSelect/Levels/Slot0".
    /// </summary>
    public const string LevelSlots = LevelSelect + "/Levels";

    public const string CarShop = Ui + "/CarShop";
    /// <summary>
    /// RewardSlot has no constant of its own and is typed again in the next path, so renaming it
    /// means changing both. CoinChip below is typed twice in the same way.
    /// </summary>
    public const string ShopRewardAdsButton = CarShop + "/RewardSlot/RewardAdsButton";
    public const string ShopComeBack = CarShop + "/RewardSlot/ComeBack";
    public const string DiamondsPanel = Ui + "/DiamondsPanel";
    public const string CoinBalance = Ui + "/CoinChip/CoinBalance";
    public const string CoinPop = Ui + "/CoinChip/CoinPop";

    public const string SettingsPanel = Ui + "/SettingsPanel";
    public const string SettingsCard = SettingsPanel + "/Card";
    public const string MuteButton = SettingsCard + "/MuteButton";
    public const string EffectsSlider = SettingsCard + "/EffectsSlider";
    public const string EffectsPercent = SettingsCard + "/EffectsPercent";
    public const string FrameRateButton = SettingsCard + "/FrameRateButton";
    /// <summary>
    /// The text inside the frame rate button of the settings card, not the counter on the screen,
    /// which is FrameRateCounter directly under the root.
    /// </summary>
    public const string FrameRateValue = FrameRateButton + "/Value";
    public const string SettingsControlsButton = SettingsCard + "/ControlsButton";
    public const string SettingsDoneButton = SettingsCard + "/DoneButton";
    public const string SettingsVersion = SettingsCard + "/Version";
    public const string ControlsPanel = Ui + "/ControlsPanel";
    public const string ControlsCard = ControlsPanel + "/Card";
    public const string FrameRateCounter = Ui + "/FrameRate";

    // The race.
    public const string LobbyUi = Ui + "/LobbyUI";
    public const string Lobby = LobbyUi + "/Lobby";
    public const string LobbyThreePlayer = Lobby + "/ThreePlayer";
    public const string CountDown = Ui + "/CountDown";
    public const string CountDownThree = CountDown + "/Three";
    public const string HoldToMove = Ui + "/HoldToMove";
    public const string RaceHud = Ui + "/RaceHUD";
    public const string LevelLabel = RaceHud + "/LevelLabel";
    public const string HoldHint = RaceHud + "/HoldHint";
    public const string HoldHintLabel = HoldHint + "/Label";
    public const string ProgressPanel = RaceHud + "/ProgressPanel";
    public const string RivalLabel1 = ProgressPanel + "/RivalLabel1";
    public const string RivalLabel2 = ProgressPanel + "/RivalLabel2";
    /// <summary>
    /// Goes through RaceProgress, not ProgressPanel as the rival labels do, so moving one group
    /// leaves the other's paths as they are.
    /// </summary>
    public const string RivalSlider2 = RaceHud + "/RaceProgress/SliderP2";
    /// <summary>
    /// The parent of the cells that HudRaceTimeCell names: index 0 gives
    /// "UI/RaceHUD/RaceTime/Cell0".
    /// </summary>
    public const string HudRaceTime = RaceHud + "/RaceTime";
    public const string PauseButton = RaceHud + "/PauseButton";
    public const string PauseBarLeft = PauseButton + "/BarLeft";
    public const string PauseBarRight = PauseButton + "/BarRight";
    /// <summary>
    /// Sits inside the race HUD and is hidden along with it, whereas the pause panel hangs directly
    /// from the root and does not depend on the HUD being active.
    /// </summary>
    public const string LevelFailPanel = RaceHud + "/LevelFailPanel";
    public const string LevelFailCard = LevelFailPanel + "/Card";
    public const string FailSkipLevelButton = LevelFailCard + "/SkipLevelButton";
    public const string FailSkipLevelHint = FailSkipLevelButton + "/Hint";
    public const string PausePanel = Ui + "/PausePanel";
    public const string PauseCard = PausePanel + "/Card";
    public const string ResumeButton = PauseCard + "/ResumeButton";
    public const string PauseHomeButton = PauseCard + "/HomeButton";
    public const string PauseSettingsButton = PauseCard + "/SettingsButton";

    // The result screen.
    public const string ResultScreen = Ui + "/ResultScreen";
    public const string ResultCard = ResultScreen + "/Card";
    public const string Ribbon = ResultCard + "/Ribbon";
    public const string ResultRaceTime = ResultCard + "/StarRow/RaceTime";
    public const string ResultBestTime = ResultRaceTime + "/Best";
    public const string ResultNewBest = ResultRaceTime + "/NewBest";
    public const string RaceYourGhost = ResultCard + "/RaceYourGhost";
    public const string RewardRow = ResultCard + "/RewardRow";
    /// <summary>
    /// CollectMultButton(2) builds this same string and CollectMultButton(3) the next one, so a
    /// change to the naming has to be made in the method too.
    /// </summary>
    public const string Collect2MultButton = RewardRow + "/Collect2MultButton";
    public const string Collect3MultButton = RewardRow + "/Collect3MultButton";
    public const string RewardShown = RewardRow + "/RewardShown";
    public const string ResultButtons = ResultCard + "/Buttons";
    public const string NextRaceButton = ResultButtons + "/NextRaceBtn";
    public const string NextRaceLoadingFill = NextRaceButton + "/LoadingBar/Fill";
    /// <summary>
    /// RetryBtn is the group and RetryButton the control inside it. A test that wants to click
    /// needs the longer path.
    /// </summary>
    public const string RetryGroup = ResultButtons + "/RetryBtn";
    public const string RetryButton = RetryGroup + "/RetryButton";
    public const string ResultSkipLevelButton = RetryGroup + "/SkipLevelButton";

    // The notes that tell the player of a problem or a screenshot.
    public const string NoInternetPanel = Ui + "/NoInternetPanel";
    public const string NoInternetNote = NoInternetPanel + "/Note";
    public const string NoInternetDot = NoInternetNote + "/Dot";
    /// <summary>
    /// The SaveProblem parent has no constant; the path leads to its Note child. The settings and
    /// link notes follow the same pattern.
    /// </summary>
    public const string SaveProblemNote = Ui + "/SaveProblem/Note";
    public const string SaveProblemMessage = SaveProblemNote + "/Message";
    public const string SettingsProblemNote = Ui + "/SettingsProblem/Note";
    public const string SettingsProblemMessage = SettingsProblemNote + "/Message";
    public const string LinkProblemNote = Ui + "/LinkProblem/Note";
    public const string Screenshots = Ui + "/Screenshots";
    public const string ScreenshotNote = Screenshots + "/Note";
    public const string ScreenshotNoteText = ScreenshotNote + "/Text";

    /// <summary>The level select's slot <paramref name="index"/> on its page (0 to the page's last).</summary>
    public static string LevelSlot(int index) => $"{LevelSlots}/Slot{index}";

    /// <summary>The race time's cell <paramref name="index"/> on the race HUD, one character of the time a cell.</summary>
    public static string HudRaceTimeCell(int index) => $"{HudRaceTime}/Cell{index}";

    /// <summary>The result screen's button that collects the race's coins <paramref name="multiple"/> times over a video.</summary>
    public static string CollectMultButton(int multiple) => $"{RewardRow}/Collect{multiple}MultButton";
}
