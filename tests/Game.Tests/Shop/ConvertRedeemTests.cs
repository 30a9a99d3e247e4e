/*
 * Drives the diamonds panel of a running game and checks what each control does to the stored
 * coins and diamonds and to the texts on the card. A test builds a DiamondsPanel with starting
 * balances, which seeds a memory store and starts the game, and calls Open before anything else,
 * because Manager throws until the panel has been opened. It then clicks a control, taps a key or
 * calls the manager, and compares the store with the labels, since the two must agree. Key input
 * takes effect in the next Frame. The tests share only the Unreachable settings, and variants of
 * those are made as copies.
 */
using HazardSprint.Game.Flow;
using HazardSprint.Game.Shop;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services.Input;

namespace HazardSprint.Game.Tests.Shop;

/// <summary>The diamonds panel without a mail server: conversions, the ID field, the not-set-up state, the test aid, closing.</summary>
public class ConvertRedeemTests
{
    /// <summary>Mail settings that are complete but lead nowhere: a redeem that tried to send would show it.</summary>
    private static readonly RedeemSettings Unreachable = new()
    {
        SMTPHost = "127.0.0.1", SMTPPort = 9, senderMail = "game@hazardsprint.test", senderPass = "Pw-Zq81!redeem",
        receiveMail = "redeem@hazardsprint.test", SMTPTimeout = 500,
    };

    /// <summary>
    /// Option 4 costs 100000 coins and option 10 costs 200000. With 250000 coins and 5 diamonds,
    /// option 10 leaves 50000 coins and 15 diamonds. One coin short changes nothing and shows the
    /// panel. Option 7 is no conversion: it changes nothing and shows no panel, even with 500000
    /// coins.
    /// </summary>
    [Theory]
    [InlineData(100000, 0, 4, 0, 4, false)]
    [InlineData(99999, 0, 4, 99999, 0, true)]
    [InlineData(200000, 5, 10, 0, 15, false)]
    [InlineData(250000, 5, 10, 50000, 15, false)]
    [InlineData(199999, 5, 10, 199999, 5, true)]
    [InlineData(500000, 5, 7, 500000, 5, false)]
    public void A_conversion_takes_its_coins_gives_its_diamonds_and_saves_or_shows_the_not_enough_panel(
        int coins, int diamonds, int option, int coinsAfter, int diamondsAfter, bool notEnough)
    {
        var panel = new DiamondsPanel(coins, diamonds).Open();
        // Counted after Open, so that saves made while the game starts are not taken for the
        // conversion's own.
        int saves = panel.Preferences.SaveCount;

        panel.Manager.RedeemCoins(option);

        Assert.Equal(coinsAfter, panel.Preferences.GetInt(PreferenceKeys.Coins));
        Assert.Equal(diamondsAfter, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        Assert.Equal(coinsAfter.ToString(), panel.Coins);
        Assert.Equal(diamondsAfter.ToString(), panel.Diamonds);
        // The store must be saved exactly when coins were taken: a refused or unknown option may
        // not raise the count.
        Assert.Equal(coinsAfter != coins, panel.Preferences.SaveCount > saves);
        Assert.Equal(notEnough, panel.NotEnoughShown);
        if (notEnough)
        {
            Assert.Equal("Not enough coins", panel.Game.Find(DiamondsPanel.Root + "/Card/NotEnoughPanel/Message").GetComponent<Platform.Ui.Text>()!.Value);
            // The panel is still up after 0.9 and gone after a further 0.2, so it hides itself
            // between 0.9 and 1.1 without a click.
            panel.Game.Run(0.9);
            Assert.True(panel.NotEnoughShown);
            panel.Game.Run(0.2);
            Assert.False(panel.NotEnoughShown);
        }
    }

    [Fact]
    public void The_convert_controls_pass_their_options()
    {
        // 300000 coins pay for exactly one conversion of each kind: 200000 for 10 diamonds, then
        // 100000 for 4, which leaves 0 and 14. Two buttons with the same option would leave coins
        // over.
        var panel = new DiamondsPanel(300000, 0).Open();

        panel.Click("Convert10Button");
        panel.Click("Convert4Button");

        Assert.Equal("0", panel.Coins);
        Assert.Equal("14", panel.Diamonds);
    }

    [Fact]
    public void A_store_without_diamonds_shows_the_real_coin_balance_and_logs_the_key_test()
    {
        // A level start on an emptied store grants 5000 coins and writes no diamonds.
        var panel = new DiamondsPanel(5000, 0, writeDiamonds: false).Open();

        Assert.Equal("5000", panel.Coins);
        Assert.Equal("0", panel.Diamonds);
        // The missing Diamonds key is reported by one info line reading False, while the label
        // falls back to 0.
        Assert.Equal(1, panel.Game.CountInfo("False"));

        // 5000 coins are below the 100000 of option 4, so the refusal shows that the manager holds
        // the real balance and not only the label.
        panel.Manager.RedeemCoins(4);
        Assert.True(panel.NotEnoughShown);
        Assert.Equal(5000, panel.Preferences.GetInt(PreferenceKeys.Coins));
    }

    [Fact]
    public void Opening_the_panel_reads_the_balances_again()
    {
        var panel = new DiamondsPanel(1000, 0).Open();
        panel.Click("CloseButton");
        // Written straight to the store while the panel is closed, so the label can only be right
        // if opening reads the store again.
        panel.Preferences.SetInt(PreferenceKeys.Coins, 123456);

        panel.Open();

        Assert.Equal("123456", panel.Coins);
    }

    [Theory]
    [InlineData("12345", "12345")]
    [InlineData(" 42 ", "42")]
    [InlineData("12345678901234567890", "12345678901234567890")]
    [InlineData("", null)]
    [InlineData("-12345", null)]
    [InlineData("12a45", null)]
    [InlineData("1234\u0661", null)]
    public void The_ID_field_takes_up_to_twenty_digits_and_is_emptied_by_each_submit(string typed, string? expected)
    {
        var panel = new DiamondsPanel(0, 0).Open();
        // A valid ID is set first, so the null expected after a bad entry proves that a refused
        // submit drops the earlier ID too.
        panel.EnterId("777");

        panel.EnterId(typed);

        Assert.Equal(expected, panel.Manager.playerFreeFireID);
        Assert.Equal("", panel.IdField.Value);
        Assert.Equal(expected is null ? "No Free Fire ID set" : "Free Fire ID: " + expected, panel.IdShown);
        // A refusal must also tell the player something, whatever the wording.
        if (expected is null) Assert.NotEqual("", panel.Status);
    }

    [Fact]
    public void The_field_itself_stops_at_twenty_characters()
    {
        var panel = new DiamondsPanel(0, 0).Open();

        // Insert goes through the field's own limit: of 24 characters the first 20 stay and the
        // rest are dropped.
        panel.IdField.Insert("123456789012345678901234");

        Assert.Equal("12345678901234567890", panel.IdField.Value);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("12a")]
    public void A_redeem_without_an_ID_sends_nothing_and_keeps_the_balance(string? submitted)
    {
        // The balance is exactly the price and the mail settings are complete, so the missing ID
        // is the one thing left that can stop the redeem.
        var panel = new DiamondsPanel(0, 8000, Unreachable).Open();
        if (submitted is not null) panel.EnterId(submitted);
        // Taken after the submit, because a refused ID already leaves a message there. The redeem
        // click must not replace it.
        var status = panel.Status;

        panel.Click("Redeem8KButton");
        panel.Game.Run(0.1);

        Assert.False(panel.Sending);
        Assert.Equal(8000, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        Assert.Equal(status, panel.Status);
        // Both a sent and a failed redeem write a log line with this word, so its absence shows
        // that no send was tried.
        Assert.DoesNotContain(panel.Game.Log.Lines, l => l.Message.Contains("redeem", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Too_few_diamonds_show_the_not_enough_panel_and_send_nothing()
    {
        // One diamond below the price of 8000, with a valid ID and complete settings, so only the
        // balance can refuse.
        var panel = new DiamondsPanel(0, 7999, Unreachable).Open();
        panel.EnterId("12345");

        panel.Click("Redeem8KButton");

        Assert.True(panel.NotEnoughShown);
        Assert.Equal("Not enough diamonds", panel.Game.Find(DiamondsPanel.Root + "/Card/NotEnoughPanel/Message").GetComponent<Platform.Ui.Text>()!.Value);
        Assert.False(panel.Sending);
        Assert.Equal(7999, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
    }

    public static TheoryData<string> MissingSettings() => new() { "SMTPHost", "senderMail", "senderPass", "receiveMail", "all" };

    [Theory]
    [MemberData(nameof(MissingSettings))]
    public void Without_any_one_mail_setting_the_redeem_controls_say_so_and_send_and_spend_nothing(string missing)
    {
        // Each arm copies the complete settings and empties one of them. The name "all" falls to
        // the last arm, which gives the game no settings.
        var settings = missing switch
        {
            "SMTPHost" => Unreachable with { SMTPHost = "" },
            "senderMail" => Unreachable with { senderMail = "" },
            "senderPass" => Unreachable with { senderPass = "" },
            "receiveMail" => Unreachable with { receiveMail = "" },
            _ => null,
        };
        // 30000 diamonds and a valid ID would be enough for either redeem button, which leaves the
        // settings as the reason for the refusal.
        var panel = new DiamondsPanel(0, 30000, settings).Open();
        panel.EnterId("12345");

        Assert.Equal("Redeeming is not set up", panel.Note8K);
        Assert.Equal("Redeeming is not set up", panel.Game.Find(DiamondsPanel.Root + "/Card/Redeem25KButton/Cost").GetComponent<Platform.Ui.Text>()!.Value);
        panel.Click("Redeem25KButton");
        panel.Game.Run(0.1);

        Assert.False(panel.Sending);
        Assert.Equal(30000, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        Assert.Contains("not set up", panel.Status, StringComparison.Ordinal);
        Assert.Contains("nothing was sent", panel.Status, StringComparison.Ordinal);
    }

    [Fact]
    public void With_mail_set_up_the_redeem_controls_show_their_cost()
    {
        var panel = new DiamondsPanel(0, 0, Unreachable).Open();

        Assert.Equal("costs 8000 diamonds", panel.Note8K);
        Assert.Equal("", panel.Status);
    }

    /// <summary>
    /// With the setting on, one press adds 10000 coins and 8000 diamonds: 50 becomes 10050 and 8
    /// becomes 8008. With it off, both stay as they were.
    /// </summary>
    [Theory]
    [InlineData(false, 50, 8)]
    [InlineData(true, 10050, 8008)]
    public void The_Home_key_adds_coins_and_diamonds_only_with_the_developer_setting_on(bool developer, int coins, int diamonds)
    {
        var panel = new DiamondsPanel(50, 8, new RedeemSettings { DeveloperMode = developer }).Open();

        panel.Game.Input.Tap(Key.Home);
        panel.Game.Frame();

        Assert.Equal(coins, panel.Preferences.GetInt(PreferenceKeys.Coins));
        Assert.Equal(diamonds, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        Assert.Equal(coins.ToString(), panel.Coins);
        Assert.Equal(diamonds.ToString(), panel.Diamonds);
    }

    [Fact]
    public void The_back_key_closes_the_panel_and_the_next_one_asks_to_quit()
    {
        var panel = new DiamondsPanel(0, 0).Open();
        var quit = panel.Game.Find(ScenePaths.QuitDialog);

        panel.Game.Input.Tap(Key.Escape);
        panel.Game.Frame();
        // One press may do one thing only: it closes the panel and must not reach the menu's quit
        // dialog as well.
        Assert.False(panel.IsOpen);
        Assert.False(quit.ActiveSelf);

        panel.Game.Frame(); // the key is let go
        panel.Game.Input.Tap(Key.Escape);
        panel.Game.Frame();
        Assert.True(quit.ActiveSelf);
    }

    [Fact]
    public void Without_the_mouse_the_ID_is_typed_in_and_set_and_the_back_key_closes_the_panel()
    {
        var panel = new DiamondsPanel(0, 0).Open();
        // The first frame handles the press and the second lets the key go. Without the second,
        // the next tap would not count as a new press.
        void Press(Key key)
        {
            panel.Game.Input.Tap(key);
            panel.Game.Frame();
            panel.Game.Frame();
        }

        // The panel is a dialog: its ID field has the focus as it opens, so the first Enter starts typing into it.
        Press(Key.Enter);
        panel.Game.Input.Type("12345");
        panel.Game.Frame();
        Assert.Equal("12345", panel.IdField.Value);
        Press(Key.Enter); // ends the typing
        // Once typing has ended, the arrow key moves the focus from the field to the button beside
        // it.
        Press(Key.Right);
        Press(Key.Enter); // "Use this ID"

        Assert.Equal("12345", panel.Manager.playerFreeFireID);
        Assert.Equal("", panel.IdField.Value);
        Press(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.False(panel.Game.Find(ScenePaths.QuitDialog).ActiveSelf);
    }

    [Fact]
    public void The_close_control_closes_the_panel_and_leaves_the_back_key_to_the_menu()
    {
        var panel = new DiamondsPanel(0, 0).Open();
        Assert.True(panel.IsOpen);

        panel.Click("CloseButton");
        Assert.False(panel.IsOpen);

        // With the panel closed by its button, the first press of the back key already belongs to
        // the menu and opens the quit dialog.
        panel.Game.Input.Tap(Key.Escape);
        panel.Game.Frame();
        Assert.True(panel.Game.Find(ScenePaths.QuitDialog).ActiveSelf);
        Assert.Empty(panel.Game.Errors);
    }
}
