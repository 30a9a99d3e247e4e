/*
 * Checks what a started game looks like before any race: the values seeded into an empty store,
 * the frame settings, the no-internet panel and the coin text. Each test starts a fresh harness
 * with its default store, then reads the saved values or the scene. Two of them also reload the
 * scene to separate what is done once per installation from what is done at each creation.
 */
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;

namespace HazardSprint.Game.Tests.Flow;

public class StartUpTests
{
    [Fact]
    public void A_fresh_installation_is_seeded_once_and_rests_in_the_menu()
    {
        var game = new GameHarness().Start();

        Assert.Equal(1, game.Preferences.GetInt("FirstTime"));
        Assert.Equal(1000, game.Preferences.GetInt("Coins"));
        // A stored 0 and a missing key look alike when the default is 0, so the key is checked by
        // name and the reads use -1 as their default.
        Assert.True(game.Preferences.HasKey("Diamonds"));
        Assert.Equal(0, game.Preferences.GetInt("Diamonds", -1));
        Assert.Equal(0, game.Preferences.GetInt("CurrentSelectedCar", -1));
        Assert.False(game.Preferences.HasKey("LevelsCompleted"));
        Assert.False(game.Preferences.HasKey("LevelsCompletedMulti"));
        Assert.Equal(1, game.CountInfo("FirstTime"));
        Assert.Equal(-1, game.ActiveLevel());
        Assert.Equal(-1, game.ActiveBonusLevel());
        Assert.Empty(game.Errors);

        // The reload creates the scene again on the same store. The count of log lines must stay
        // at 1, since a second seeding would also set the coins back.
        game.Runtime.RequestReload(0);
        game.Run(0.1);
        Assert.Equal(1, game.CountInfo("FirstTime"));
        Assert.Equal(1000, game.Preferences.GetInt("Coins"));
    }

    [Fact]
    public void Creation_fixes_the_frame_rate_and_ends_a_pause_carried_over_a_reload()
    {
        var game = new GameHarness().Start();
        // Pausing sets the time scale to 0, and the reload does not go through resume, so the new
        // scene itself has to set it back to 1.
        game.Controller.OnClickPauseGame();
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        game.Runtime.RequestReload(0);
        game.Frame();

        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal(60, game.Runtime.Time.TargetFrameRate);
        Assert.False(game.Runtime.Time.VSync);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_no_internet_panel_shows_only_without_reachability(bool reachable, bool panelShown)
    {
        var game = new GameHarness();
        // Set before Start, because reachability is read while the scene is being created.
        game.Device.Reachable = reachable;
        game.Start();
        Assert.Equal(panelShown, game.Find(ScenePaths.NoInternetPanel).ActiveSelf);
    }

    [Fact]
    public void The_menu_shows_the_seeded_balance_of_a_fresh_installation_and_follows_later_changes()
    {
        var game = new GameHarness().Start();
        Assert.Equal("$1000", game.Controller.coinBalanceText!.Value);

        // The store is changed directly, without telling the controller, so the text must pick up
        // the new balance within one frame.
        game.Preferences.SetInt("Coins", 1250);
        game.Frame();
        Assert.Equal("$1250", game.Controller.coinBalanceText.Value);
    }

    [Fact]
    public void The_coin_balance_reads_as_dollars_after_a_level_start()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(1);
        Assert.Equal("$1000", game.Controller.coinBalanceText!.Value);
    }
}
