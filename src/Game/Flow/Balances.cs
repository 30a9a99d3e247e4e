using System.Globalization;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Store;

namespace HazardSprint.Game.Flow;

/// <summary>How a conversion of coins into diamonds ended.</summary>
public enum ConversionResult
{
    /// <summary>The coins were paid and the diamonds added.</summary>
    Done,

    /// <summary>The coin balance is below the price: nothing changed.</summary>
    NotEnoughCoins,

    /// <summary>The diamonds would pass the largest balance the store keeps: nothing changed.</summary>
    DiamondsFull,
}

/// <summary>
/// The one owner of the coin and diamond balances ("Coins" and "Diamonds" in the store). Every writer (a coin
/// pickup, the rewards, the car shop, the conversion, the redeem, the developer aid, the first-run step) goes
/// through it, so every change follows one policy: it reads the stored balance at the moment of the change (never
/// a copy taken earlier), adds with saturation at <see cref="Largest"/>, spends only what the balance covers, and
/// saves at once in one step with whatever belongs with it (a bought car, a pending redeem). A negative stored
/// balance reads as 0, with one warning.
/// </summary>
public sealed class Balances : IFrameSystem
{
    /// <summary>The largest balance the store keeps (a 32-bit integer).</summary>
    public const int Largest = int.MaxValue;

    private readonly IPreferences _prefs;
    private readonly ILog _log;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>An owner of the balances in <paramref name="prefs"/>; the game keeps one per runtime (<see cref="For"/>).</summary>
    public Balances(IPreferences prefs, ILog log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        _prefs = prefs;
        _log = log;
    }

    /// <summary>The coin balance (0 when absent or negative in the store).</summary>
    public int Coins => Read(PreferenceKeys.Coins);

    /// <summary>The diamond balance (0 when absent or negative in the store).</summary>
    public int Diamonds => Read(PreferenceKeys.Diamonds);

    /// <summary>True when the store holds a diamond balance (a store seeded by a level start has none yet).</summary>
    public bool HasDiamonds => _prefs.HasKey(PreferenceKeys.Diamonds);

    /// <summary>The runtime's owner, attached on first use.</summary>
    public static Balances For(IGameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var balances = runtime.GetFrameSystem<Balances>();
        if (balances is null)
        {
            balances = new Balances(runtime.Preferences, runtime.Log);
            runtime.AddFrameSystem(balances);
        }

        return balances;
    }

    /// <summary>Adds coins (saturating) and saves; returns the new balance.</summary>
    public int AddCoins(int amount) => Add(amount, 0).Coins;

    /// <summary>Adds diamonds (saturating) and saves; returns the new balance.</summary>
    public int AddDiamonds(int amount) => Add(0, amount).Diamonds;

    /// <summary>Adds to both balances (each saturating) in one save.</summary>
    public (int Coins, int Diamonds) Add(int coins, int diamonds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(coins);
        ArgumentOutOfRangeException.ThrowIfNegative(diamonds);
        int newCoins = Coins, newDiamonds = Diamonds;
        if (coins > 0) _prefs.SetInt(PreferenceKeys.Coins, newCoins = Saturated(PreferenceKeys.Coins, newCoins, coins));
        if (diamonds > 0) _prefs.SetInt(PreferenceKeys.Diamonds, newDiamonds = Saturated(PreferenceKeys.Diamonds, newDiamonds, diamonds));
        _prefs.Save();
        return (newCoins, newDiamonds);
    }

    /// <summary>
    /// Pays <paramref name="amount"/> coins when the balance covers it, writes <paramref name="alongside"/> (a bought
    /// car's flag) with it and saves both in one step; false (nothing changed) when the balance is too low.
    /// </summary>
    public bool SpendCoins(int amount, Action<IPreferences>? alongside = null) => Spend(PreferenceKeys.Coins, amount, alongside);

    /// <summary>Pays diamonds as <see cref="SpendCoins"/> pays coins (a redeem records itself alongside).</summary>
    public bool SpendDiamonds(int amount, Action<IPreferences>? alongside = null) => Spend(PreferenceKeys.Diamonds, amount, alongside);

    /// <summary>
    /// Converts <paramref name="coinCost"/> coins into <paramref name="diamondsGained"/> diamonds in one save.
    /// Refused, with nothing changed, when the coins do not cover it or the diamonds would pass <see cref="Largest"/>.
    /// </summary>
    public ConversionResult Convert(int coinCost, int diamondsGained)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(coinCost);
        ArgumentOutOfRangeException.ThrowIfNegative(diamondsGained);
        int coins = Coins, diamonds = Diamonds;
        if (coins < coinCost) return ConversionResult.NotEnoughCoins;
        if (diamonds > Largest - diamondsGained)
        {
            _log.Warning($"A conversion into {diamondsGained} diamonds was refused: the balance of {diamonds} would pass {Largest}.");
            return ConversionResult.DiamondsFull;
        }

        _prefs.SetInt(PreferenceKeys.Coins, coins - coinCost);
        _prefs.SetInt(PreferenceKeys.Diamonds, diamonds + diamondsGained);
        _prefs.Save();
        return ConversionResult.Done;
    }

    /// <summary>
    /// The first-run step's opening balances: <paramref name="coins"/>, and 0 diamonds when <paramref name="writeDiamonds"/>.
    /// A balance the store already holds is never replaced. Not saved here: the step saves its whole seeding at once.
    /// </summary>
    public void SeedOpening(int coins, bool writeDiamonds)
    {
        if (!_prefs.HasKey(PreferenceKeys.Coins)) _prefs.SetInt(PreferenceKeys.Coins, coins);
        if (writeDiamonds && !_prefs.HasKey(PreferenceKeys.Diamonds)) _prefs.SetInt(PreferenceKeys.Diamonds, 0);
    }

    /// <inheritdoc />
    public void Update(GameTime time)
    {
    }

    /// <summary>The balances live in the store: a scene reload leaves nothing to drop.</summary>
    public void Reset()
    {
    }

    private bool Spend(string key, int amount, Action<IPreferences>? alongside)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        int balance = Read(key);
        if (balance < amount) return false;
        _prefs.SetInt(key, balance - amount);
        alongside?.Invoke(_prefs);
        _prefs.Save();
        return true;
    }

    private int Read(string key)
    {
        int value = _prefs.GetInt(key, 0);
        if (value >= 0) return value;
        if (_warned.Add("negative " + key))
        {
            _log.Warning($"The stored balance '{key}' is negative ({value.ToString(CultureInfo.InvariantCulture)}); it is read as 0.");
        }

        return 0;
    }

    private int Saturated(string key, int balance, int amount)
    {
        if (balance <= Largest - amount) return balance + amount;
        if (_warned.Add("full " + key))
        {
            _log.Warning($"The balance '{key}' reached {Largest.ToString(CultureInfo.InvariantCulture)}, the most the store keeps; more is not added.");
        }

        return Largest;
    }
}
