using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ui;

/// <summary>
/// Keeps the controller's coin balance display true whenever the stored balance changes (a first run's seeding,
/// a purchase, a reward), not only at level starts and pickups. Sits on the balance text.
/// </summary>
public class CoinBalanceRefresher : Behaviour
{
    /// <summary>The controller whose balance display is refreshed.</summary>
    public GameController? GC;

    private int _shown = int.MinValue;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        int coins = Balances.For(Runtime!).Coins;
        if (coins == _shown || GC is null) return;
        _shown = coins;
        GC.UpdateCoinUI();
    }
}
