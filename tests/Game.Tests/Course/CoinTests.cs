/*
 * Checks where CoinManager lays its coins and what CoinScript does when a racer touches one.
 * CoinFixture supplies one normal and one bonus level with straight paths along +Z from the
 * origin, so a coin's travelled distance is also its z position. Most tests lay out coins, which
 * takes a second of game time, then move a tagged collider onto them and read the preferences, the
 * texts and the played sounds. The race's coin mode and total are static fields of CoinScript,
 * shared by all coins.
 */
using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Audio;
using HazardSprint.Platform.Core;
using CoinMode = HazardSprint.Game.Course.GameMode;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>The coin layout along the player's path, and what a pickup books.</summary>
public class CoinTests
{
    /// <summary>
    /// The length is cut to a whole number before the three units come off: 5.9 gives 5 - 3 = 2,
    /// which leaves room for the coin at 1.5, while 4.9 gives 4 - 3 = 1 and no coin.
    /// </summary>
    [Theory]
    [InlineData(5.9f, new[] { 1.5f })]
    [InlineData(4.9f, new float[0])]
    public void A_normal_level_lays_coins_only_up_to_three_units_short_of_its_whole_length(float length, float[] expected)
    {
        using var f = new CoinFixture(normalLength: length);
        f.LayOut(bonus: false);
        Assert.Equal(expected, f.CoinDistances("Normal"));
    }

    [Fact]
    public void A_bonus_level_of_length_ten_lays_eight_coins_one_unit_apart()
    {
        using var f = new CoinFixture(bonusLength: 10f);
        f.LayOut(bonus: true);
        // The bonus layout runs closer to the end than the normal one, whose limit of 10 - 3 = 7
        // would have stopped at 6.5.
        Assert.Equal([1.5f, 2.5f, 3.5f, 4.5f, 5.5f, 6.5f, 7.5f, 8.5f], f.CoinDistances("Bonus"));
        Assert.Empty(f.CoinDistances("Normal"));
    }

    [Fact]
    public void Normal_coins_lie_two_three_or_four_units_apart_from_one_and_a_half_to_short_of_the_end()
    {
        using var f = new CoinFixture(normalLength: 60.7f);
        f.LayOut(bonus: false);
        var d = f.CoinDistances("Normal");

        Assert.Equal(1.5f, d[0]);
        // The runtime's random seed is fixed, so the same gaps come up in each run and all three
        // sizes can be demanded. Positions on halves are exact in floating point, so the gaps
        // compare exactly.
        var gaps = new HashSet<float>();
        for (int i = 1; i < d.Length; i++) gaps.Add(d[i] - d[i - 1]);
        Assert.Equal(new HashSet<float> { 2f, 3f, 4f }, gaps);
        // The limit is 60 - 3 = 57, from the length of 60.7 cut to 60.
        Assert.True(d[^1] < 57f);
        // The next spacing would have passed the end: at most four units were left.
        Assert.True(d[^1] + 4f >= 57f);
    }

    [Fact]
    public void The_layout_waits_one_second_and_puts_each_coin_on_the_players_path()
    {
        using var f = new CoinFixture(normalLength: 5.9f);
        f.Controller.BonusLevel = false;
        // InitCoinsNow is called directly because LayOut would already run past the second whose
        // two sides are checked here.
        f.Manager.InitCoinsNow();
        f.Game.Run(0.95);
        Assert.Empty(f.CoinDistances("Normal"));

        f.Game.Run(0.1);
        // A length of 5.9 yields a single coin, so the name can only mean that one.
        var coin = f.Game.Find("Root/Levels/Normal/CoinPrototype");
        Assert.True(coin.ActiveSelf);
        Assert.Equal(f.Manager.Pf!.Path, coin.GetComponent<Platform.Motion.PathFollower>()!.Path);
        // The follower serves only to place the coin on the path; at speed 0 it stays there.
        Assert.Equal(0f, coin.GetComponent<Platform.Motion.PathFollower>()!.Speed);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1.5f), coin.Transform.Position) < 1e-4f);
    }

    /// <summary>Lays out a bonus level's coins and walks a collider of the given tag down the path through the first two.</summary>
    private static (CoinFixture F, GameObject Walker) WalkThroughCoins(string tag, bool bonus)
    {
        var f = new CoinFixture(normalLength: 10f, bonusLength: 10f);
        f.LayOut(bonus);
        // The walker is only set down here, one unit before the path's start and clear of the
        // first coin at 1.5; the tests move it themselves. At length 10 both kinds of level hold
        // at least two coins: even the widest normal gap puts the second at 5.5, short of the
        // limit of 7.
        var walker = f.Game.Runtime.Scene.Instantiate(CourseRuntime.Racer("Walker", tag: tag));
        walker.Transform.Position = new Vector3(0f, 0f, -1f);
        return (f, walker);
    }

    [Theory]
    [InlineData(CoinMode.Normal, 40)]
    [InlineData(CoinMode.Bonus, 20)]
    public void Every_pickup_banks_the_coins_worth_saves_it_and_shows_the_race_total(CoinMode mode, int worth)
    {
        var (f, walker) = WalkThroughCoins("Player", mode == CoinMode.Bonus);
        using var _ = f;
        var level = mode == CoinMode.Bonus ? "Bonus" : "Normal";
        int before = f.Game.Prefs.GetInt(PrefKeys.Coins);
        int saves = f.Game.Prefs.SaveCount;
        var first = f.CoinDistances(level)[0];

        // Jumping straight onto the coin skips everything between; the frames that follow let
        // physics report the contact.
        walker.Transform.Position = new Vector3(0f, 0f, first);
        f.Game.Frames(2);
        Assert.Equal(before + worth, f.Game.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(worth, CoinScript.TotalCoinsGathered);
        Assert.Equal("+" + worth, f.CoinsEarned);
        // The balance shows all the money owned, while the "+" text above shows only what this
        // race has earned.
        Assert.Equal("$" + (before + worth), f.Balance);
        Assert.Equal(saves + 1, f.Game.Prefs.SaveCount);
        Assert.Equal(["CoinPickup"], f.Game.Audio.Played);

        // The first coin is still in the level, as a taken coin lasts another second, so index 1
        // is still the second coin.
        var second = f.CoinDistances(level)[1];
        walker.Transform.Position = new Vector3(0f, 0f, second);
        f.Game.Frames(2);
        Assert.Equal(before + 2 * worth, f.Game.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal("+" + 2 * worth, f.CoinsEarned);
        Assert.Equal(saves + 2, f.Game.Prefs.SaveCount);
    }

    [Fact]
    public void A_taken_coin_hides_its_model_at_once_pays_once_and_is_gone_a_second_later()
    {
        var (f, walker) = WalkThroughCoins("Player", bonus: false);
        using var _ = f;
        var first = f.CoinDistances("Normal")[0];
        var coin = f.Game.Find("Root/Levels/Normal/CoinPrototype");
        int before = f.Game.Prefs.GetInt(PrefKeys.Coins);

        walker.Transform.Position = new Vector3(0f, 0f, first);
        f.Game.Frames(2);
        Assert.True(coin.GetComponent<CoinScript>()!.IsUsed);
        Assert.False(coin.Transform.Find("Model")!.GameObject.ActiveSelf);

        // Out and back in within the coin's last second: nothing more.
        walker.Transform.Position = new Vector3(0f, 0f, -1f);
        f.Game.Frames(3);
        walker.Transform.Position = new Vector3(0f, 0f, first);
        f.Game.Frames(3);
        // Only eight frames have passed since the first touch, well inside the second, so the coin
        // still exists and its used state alone prevents another payment.
        Assert.Equal(before + 40, f.Game.Prefs.GetInt(PrefKeys.Coins));
        Assert.False(coin.IsDestroyed);

        f.Game.Run(1.0);
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void A_computer_racer_passing_through_a_coin_leaves_it_untouched()
    {
        // The walker has the same body as the player's and differs only in its tag, so the tag is
        // what decides.
        var (f, walker) = WalkThroughCoins("AI", bonus: false);
        using var _ = f;
        int before = f.Game.Prefs.GetInt(PrefKeys.Coins);
        var coins = f.CoinDistances("Normal");

        foreach (var d in coins)
        {
            walker.Transform.Position = new Vector3(0f, 0f, d);
            f.Game.Frames(2);
        }

        Assert.Equal(before, f.Game.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(0, CoinScript.TotalCoinsGathered);
        Assert.Equal("+0", f.CoinsEarned);
        Assert.Equal(coins.Length, f.CoinDistances("Normal").Length);
        Assert.Empty(f.Game.Audio.Played);
    }

    [Theory]
    [InlineData(CoinMode.Normal, 40)]
    [InlineData(CoinMode.Bonus, 20)]
    [InlineData((CoinMode)7, 0)]
    public void The_worth_of_a_coin_follows_the_races_kind(CoinMode mode, int worth)
    {
        using var f = new CoinFixture();
        int before = f.Game.Prefs.GetInt(PrefKeys.Coins);
        CoinScript.levelMode = mode;
        // Set after the fixture is built, because starting a runtime resets the class-wide fields.
        // Beginning at 100 shows that the worth is added to the total and does not replace it:
        // 140, 120 and 100 for the three cases.
        CoinScript.TotalCoinsGathered = 100;

        f.Game.Get<CoinScript>("Root/CoinPrototype").SetCoinsGatheredByGameMode();

        Assert.Equal(before + worth, f.Game.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(100 + worth, CoinScript.TotalCoinsGathered);
    }

    [Fact]
    public void The_coin_template_carries_its_trigger_sound_and_its_hide_and_sparkle_actions()
    {
        // The template is parsed once and shared by the tests, so it is only read here and must
        // not be changed.
        var coin = CourseRuntime.Template("coin");
        Assert.False(coin.ActiveSelf);
        var script = coin.GetComponent<CoinScript>()!;
        Assert.Same(coin.GetComponent<AudioSource>(), script.CoinSound);
        Assert.True(coin.GetComponent<Platform.Physics.SphereCollider>()!.IsTrigger);
        // Taking the coin hides its disc and throws its sparkle.
        Assert.Equal(
            new[] { ("Model", "SetActive"), ("Sparkle", "SetActive") },
            script.OnPlayerTouchEvents.Actions.Select(a => (a.Target!.Name, a.Operation)).ToArray());
        Assert.NotNull(coin.Transform.Find("Sparkle")!.GetComponent<Platform.Rendering.ParticleEffect>());
    }
}
