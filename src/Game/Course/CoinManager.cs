using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;

namespace HazardSprint.Game.Course;

/// <summary>
/// Lays the coins out along the player's path of the level that is starting, one second after its start: from
/// 1.5 units on, 2 to 4 units apart on a normal level and 1 unit apart on a bonus level, stopping short of the end.
/// </summary>
public class CoinManager : Behaviour
{
    /// <summary>Distance along the path of the first coin.</summary>
    public const float FirstCoinDistance = 1.5f;

    /// <summary>Units the coins stop short of the finish on a normal level.</summary>
    public const int NormalLengthReduction = 3;

    /// <summary>Units the coins stop short of the finish on a bonus level.</summary>
    public const int BonusLengthReduction = 1;

    /// <summary>The coin to copy (an inactive coin object of the scene).</summary>
    public GameObject? Coin;

    /// <summary>The game controller.</summary>
    public GameController? GC;

    /// <summary>The path follower of the current level's player racer; set by the layout.</summary>
    public PathFollower? Pf;

    /// <summary>Number of layouts asked for since the scene loaded (one per level start).</summary>
    public int LayoutsRequested { get; private set; }

    /// <summary>Asks for the coin layout of the level that is starting, one second from now.</summary>
    public void InitCoinsNow()
    {
        LayoutsRequested++;
        Invoke(nameof(InitCoin), 1f);
    }

    private void InitCoin()
    {
        var gc = GC!;
        var levels = gc.LevelsParent!;
        bool bonus = gc.BonusLevel;
        var level = bonus ? levels.BonusLevels[GameController.CurrBonusLevel] : levels.Levels[GameController.CurrLevel];
        var ls = level.GetComponent<LevelScript>()!;
        Pf = ls.Player!.GetComponent<PathFollower>()!;

        // The finish as it is now (the level's own start has already lowered it), in whole units, short of the end.
        int end = (int)ls.TotalLength - (bonus ? BonusLengthReduction : NormalLengthReduction);
        if (end < 2) return;

        float d = FirstCoinDistance;
        while (d < end)
        {
            var coin = Instantiate(Coin!, level.Transform);
            var follower = coin.AddComponent<PathFollower>();
            follower.Path = Pf.Path;
            follower.Speed = 0f;
            follower.DistanceTravelled = d;
            coin.Transform.LocalPosition = new System.Numerics.Vector3(-0.85f, 0f, 0f);
            coin.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, 90f);
            coin.SetActive(true);
            d += bonus ? 1 : Random.Range(2, 5);
        }
    }
}
