/*
 * Checks the coin and diamond balance rules from several sides. Some tests drive Balances directly
 * over an in-memory store and log, others go through the coin script, the diamonds panel or a
 * whole started game, and one scans the game assembly's IL for code that loads the balance keys.
 * The tests seed the store before building what reads it, then compare the stored numbers, the log
 * or the panel's texts. The scan relies on LoadedStrings, which decodes method bodies with the two
 * opcode tables at the end.
 */
using System.Reflection;
using System.Reflection.Emit;
using HazardSprint.Game.Course;
using CoinMode = HazardSprint.Game.Course.GameMode;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Shop;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Tests.Shop;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Game.Tests.Flow;

/// <summary>
/// The coin and diamond balances have one owner: every writer goes through it, additions stop at the largest
/// balance the store keeps, a negative stored balance reads as 0, and no copy taken earlier ever wins over a spend.
/// </summary>
public sealed class BalancesTests
{
    private static readonly Assembly GameAssembly = typeof(GameStartup).Assembly;

    [Fact]
    public void No_code_but_the_balances_owner_names_the_coin_or_diamond_key()
    {
        // A behaviour that reads or writes "Coins" itself loads the key's text; only the owner may.
        var offenders = new List<string>();
        foreach (var type in GameAssembly.GetTypes())
        {
            // GetTypes also returns nested types, including the ones the compiler makes for
            // lambdas and iterators, so a key loaded inside a lambda is found too. For the same
            // reason the owner's own nested types have to be let through here.
            if (type == typeof(Balances) || type.DeclaringType == typeof(Balances)) continue;
            // DeclaredOnly reports a method once, under the type that declares it, and not again
            // under each derived type.
            const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                foreach (var text in LoadedStrings(method))
                {
                    // The keys are constants, so the compiler copies their text into the calling
                    // method and leaves no reference to PreferenceKeys to look for. Only a
                    // whole-string match counts; a longer message that mentions a key does not.
                    if (text is PreferenceKeys.Coins or PreferenceKeys.Diamonds) offenders.Add($"{type.FullName}.{method.Name} loads \"{text}\"");
                }
            }
        }

        Assert.Empty(offenders);
        // The scan itself sees keys where they are loaded: the owner's own code does.
        Assert.Contains(PreferenceKeys.Coins, typeof(Balances).GetMethods(BindingFlags.Instance | BindingFlags.Public).SelectMany(LoadedStrings));
    }

    [Fact]
    public void An_addition_stops_at_the_largest_balance_and_says_so_once()
    {
        var prefs = new MemoryPreferences();
        var log = new MemoryLog();
        // 47 below int.MaxValue: adding 40 fits and leaves room for 7, so the next addition of 264
        // must be cut short. The diamonds start 647 below it, which the 8000 added later overruns.
        prefs.SetInt(PreferenceKeys.Coins, 2147483600);
        prefs.SetInt(PreferenceKeys.Diamonds, 2147483000);
        var balances = new Balances(prefs, log);

        Assert.Equal(2147483640, balances.AddCoins(40));
        Assert.Equal(int.MaxValue, balances.AddCoins(264));
        Assert.Equal(int.MaxValue, balances.AddCoins(40));
        Assert.Equal((int.MaxValue, int.MaxValue), balances.Add(10000, 8000));

        Assert.Equal(int.MaxValue, prefs.GetInt(PreferenceKeys.Coins));
        Assert.Equal(int.MaxValue, prefs.GetInt(PreferenceKeys.Diamonds));
        var warnings = log.LinesAt(LogLevel.Warning);
        // Coins hit the limit in three additions and diamonds in one, yet each balance warns a
        // single time.
        Assert.Equal(2, warnings.Count);
        Assert.Single(warnings, w => w.Message.Contains("'Coins'", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Message.Contains("'Diamonds'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_coin_booked_near_the_largest_balance_stops_there_instead_of_turning_negative()
    {
        using var f = new Courses.CoinFixture();
        f.Game.Preferences.SetInt(PreferenceKeys.Coins, 2147483600);
        // The mode is a static field, so the test sets it itself instead of depending on the value
        // it happens to hold.
        CoinScript.levelMode = CoinMode.Normal;
        var coin = f.Game.Get<CoinScript>("Root/CoinPrototype");

        coin.SetCoinsGatheredByGameMode();
        coin.SetCoinsGatheredByGameMode();

        Assert.Equal(int.MaxValue, f.Game.Preferences.GetInt(PreferenceKeys.Coins));
        Assert.Single(f.Game.Log.LinesAt(LogLevel.Warning), w => w.Message.Contains("'Coins'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The room left is 0, 3 and 9 diamonds for conversions of 4, 4 and 10, so the last two cases
    /// miss by exactly one.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 4)]
    [InlineData(int.MaxValue - 3, 4)]
    [InlineData(int.MaxValue - 9, 10)]
    public void A_conversion_that_would_pass_the_largest_diamond_balance_is_refused_with_a_message(int diamonds, int option)
    {
        // 400000 coins cover either option (4 diamonds cost 100000, 10 cost 200000), so a refusal
        // can only come from the diamond limit.
        var panel = new DiamondsPanel(400000, diamonds).Open();
        // Counted after opening, so that saves made by the opening itself don't blur the check
        // that a refused conversion saves nothing.
        int saves = panel.Preferences.SaveCount;

        panel.Manager.RedeemCoins(option);

        Assert.Equal(400000, panel.Preferences.GetInt(PreferenceKeys.Coins));
        Assert.Equal(diamonds, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        Assert.Equal(saves, panel.Preferences.SaveCount);
        Assert.Contains("most diamonds", panel.Status, StringComparison.Ordinal);
    }

    [Fact]
    public void A_conversion_that_just_fits_reaches_the_largest_diamond_balance()
    {
        // Both sides land exactly on their bounds: room for 4 diamonds, and the 100000 coins they
        // cost.
        var panel = new DiamondsPanel(100000, int.MaxValue - 4).Open();
        panel.Manager.RedeemCoins(4);
        Assert.Equal(int.MaxValue, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        Assert.Equal(0, panel.Preferences.GetInt(PreferenceKeys.Coins));
    }

    [Fact]
    public void A_negative_stored_balance_reads_as_0_with_one_warning_and_an_addition_starts_from_0()
    {
        var prefs = new MemoryPreferences();
        var log = new MemoryLog();
        prefs.SetInt(PreferenceKeys.Coins, -2147483336);
        prefs.SetInt(PreferenceKeys.Diamonds, -5);
        var balances = new Balances(prefs, log);

        // Read twice on purpose: the second read must not add a second warning.
        Assert.Equal(0, balances.Coins);
        Assert.Equal(0, balances.Coins);
        Assert.False(balances.SpendDiamonds(1));
        Assert.Equal(40, balances.AddCoins(40));
        Assert.Equal(40, prefs.GetInt(PreferenceKeys.Coins));
        Assert.Equal(2, log.LinesAt(LogLevel.Warning).Count);
        // The coins were read before the diamonds, so their warning comes first, and it quotes the
        // stored number rather than the 0 handed out.
        Assert.Contains("-2147483336", log.LinesAt(LogLevel.Warning)[0].Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Option 4 costs 100000 coins and option 10 costs 200000. In the second row 200000 - 150000
    /// leaves 50000, too little, though the 200000 seen at opening would have paid; in the third,
    /// 250000 - 50000 is just enough and ends at 0.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> SpendsSinceOpening() => new()
    {
        // coins at opening, spent elsewhere while the panel is open, option, coins after, refused
        { 200000, 50000, 4, 50000, false },
        { 200000, 150000, 4, 50000, true },
        { 250000, 50000, 10, 0, false },
    };

    [Theory]
    [MemberData(nameof(SpendsSinceOpening))]
    public void A_spend_between_the_panels_opening_and_its_conversion_is_never_undone_by_the_panels_copy(int coins, int spent, int option, int coinsAfter, bool refused)
    {
        var panel = new DiamondsPanel(coins, 3).Open();
        Assert.Equal(coins.ToString(), panel.Coins);

        // A car bought (or any other spend) after the panel took its copies.
        Assert.True(Balances.For(panel.Game.Runtime).SpendCoins(spent));
        panel.Manager.RedeemCoins(option);

        Assert.Equal(coinsAfter, panel.Preferences.GetInt(PreferenceKeys.Coins));
        Assert.Equal(refused ? 3 : 3 + option, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        // The shown text must follow the store even after a refusal, when the conversion itself
        // changed nothing.
        Assert.Equal(coinsAfter.ToString(), panel.Coins);
        Assert.Equal(refused, panel.NotEnoughShown);
    }

    [Fact]
    public void A_diamond_spend_between_the_panels_opening_and_a_redeem_is_never_undone_by_the_panels_copy()
    {
        // Exactly the 8000 diamonds the redeem needs, so spending 10 elsewhere is enough to make
        // it fail. The mail host is the local machine, so a redeem that did go through would not
        // reach an outside server.
        var panel = new DiamondsPanel(0, 8000, new RedeemSettings
        {
            SMTPHost = "127.0.0.1", SMTPPort = 9, senderMail = "game@hazardsprint.test", senderPass = "Pw-Zq81!redeem",
            receiveMail = "redeem@hazardsprint.test", SMTPTimeout = 500,
        }).Open();
        panel.EnterId("12345");
        Assert.True(Balances.For(panel.Game.Runtime).SpendDiamonds(10));

        panel.Click("Redeem8KButton");

        Assert.False(panel.Sending);
        Assert.True(panel.NotEnoughShown);
        Assert.Equal(7990, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        Assert.Equal("7990", panel.Diamonds);
    }

    [Fact]
    public void The_first_run_step_never_replaces_a_balance_or_car_the_store_already_holds()
    {
        var prefs = new MemoryPreferences();
        // A store that lost only its "FirstTime" (or holds it in a form that reads as 0).
        prefs.SetInt(PreferenceKeys.Coins, 50000);
        prefs.SetInt(PreferenceKeys.Diamonds, 12);
        prefs.SetInt(PreferenceKeys.CurrentSelectedCar, 3);
        var game = new GameHarness(prefs).Start();

        // Shows that the first-run step really ran; otherwise the untouched balances below would
        // prove nothing.
        Assert.Equal(1, game.CountInfo("FirstTime"));
        Assert.Equal(1, prefs.GetInt(PreferenceKeys.FirstTime));
        Assert.Equal(50000, prefs.GetInt(PreferenceKeys.Coins));
        Assert.Equal(12, prefs.GetInt(PreferenceKeys.Diamonds));
        Assert.Equal(3, prefs.GetInt(PreferenceKeys.CurrentSelectedCar));
    }

    /// <summary>The strings the method's code loads (ldstr), read from its IL one instruction at a time.</summary>
    private static IEnumerable<string> LoadedStrings(MethodBase method)
    {
        // Abstract and external methods have no IL body and so yield no strings.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        for (int at = 0; at < il.Length;)
        {
            OpCode code;
            // 0xFE is the prefix of the two-byte opcodes; the byte after it picks the instruction.
            if (il[at] == 0xFE)
            {
                code = TwoByte[il[at + 1]];
                at += 2;
            }
            else
            {
                code = OneByte[il[at]];
                at += 1;
            }

            // Here the position is at the operand, a four-byte token that has meaning only within
            // the method's own module.
            if (code == OpCodes.Ldstr) yield return method.Module.ResolveString(BitConverter.ToInt32(il, at));
            // Skips the operand by its exact size, since one wrong step would make operand bytes
            // read as opcodes. A switch holds a four-byte count and then four bytes per target, so
            // 3 targets take 4 + 12 = 16 bytes. The remaining kinds, such as tokens, long branches
            // and 32-bit numbers, take 4.
            at += code.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
                _ => 4,
            };
        }
    }

    private static readonly OpCode[] OneByte = OpCodeTable(oneByte: true);
    private static readonly OpCode[] TwoByte = OpCodeTable(oneByte: false);

    private static OpCode[] OpCodeTable(bool oneByte)
    {
        var table = new OpCode[256];
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (OpCode)field.GetValue(null)!;
            // Value is a signed short, negative for two-byte opcodes. As a ushort, ceq is 0xFE01
            // and its low byte gives slot 1, while a one-byte opcode such as ldstr, 0x72, is its
            // own index.
            var value = (ushort)code.Value;
            if (oneByte && code.Size == 1) table[value] = code;
            else if (!oneByte && code.Size == 2) table[value & 0xFF] = code;
        }

        return table;
    }
}
