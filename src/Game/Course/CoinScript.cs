using System.Globalization;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Audio;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Course;

/// <summary>
/// A coin on the course. Only the player's racer takes it: the worth of the race's kind goes at once into the
/// saved balance and the race's total, and the coin is gone a second later. The class-wide fields describe the
/// race's coins as a whole.
/// </summary>
public class CoinScript : TriggerBehaviour
{
    /// <summary>The kind of the current race, which sets what a pickup is worth.</summary>
    public static GameMode levelMode = GameMode.Normal;

    /// <summary>Coin worth taken since the scene loaded; the game controller sets it to 0 on every load.</summary>
    public static int TotalCoinsGathered;

    /// <summary>Worth of one coin on a normal level.</summary>
    public const int NormalWorth = 40;

    /// <summary>Worth of one coin on a bonus level.</summary>
    public const int BonusWorth = 20;

    /// <summary>The game controller.</summary>
    public GameController? GC;

    /// <summary>The coin has been taken.</summary>
    private bool Used;

    /// <summary>Actions run when the coin is taken (for instance hiding its model at once).</summary>
    public CustomEvents OnPlayerTouchEvents = new();

    /// <summary>The pickup sound.</summary>
    public AudioSource? CoinSound;

    /// <summary>True once the coin has been taken.</summary>
    public bool IsUsed => Used;

    /// <summary>A collider entered the coin: the player's racer takes it, once; anything else leaves it be.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (Used || !other.CompareTag("Player")) return;
        Used = true;
        CoinSound!.Play();
        OnPlayerTouchEvents.Invoke();
        SetCoinsGatheredByGameMode();
        GC!.LCUIS!.CoinsEarned!.Value = "+" + TotalCoinsGathered.ToString(CultureInfo.InvariantCulture);
        GC.UpdateCoinUI();
        Destroy(GameObject, 1f);
    }

    /// <summary>
    /// Books one coin of the race's kind: 40 on a normal level, 20 on a bonus level, into the balance and the race's
    /// total. The balance is saved at every pickup, so coins taken in a race that is then lost stay in it.
    /// </summary>
    public void SetCoinsGatheredByGameMode()
    {
        int worth = levelMode switch
        {
            GameMode.Normal => NormalWorth,
            GameMode.Bonus => BonusWorth,
            _ => 0,
        };
        if (worth == 0) return;
        Balances.For(Runtime!).AddCoins(worth);
        TotalCoinsGathered += worth;
    }
}
