using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Ui;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Ui;
using CoinMode = HazardSprint.Game.Course.GameMode;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// A controller with a level holder of one normal and one bonus level (each a straight player path along +Z), the
/// coin manager with an inactive coin copied from the shipped template, the result screen's coin text and the balance.
/// </summary>
public sealed class CoinFixture : IDisposable
{
    public CourseRuntime Game { get; }

    public CoinFixture(float normalLength = 20f, float bonusLength = 20f)
    {
        var root = CourseRuntime.Object("Root");
        var gcObject = CourseRuntime.Object("GC", root);
        var gc = gcObject.AddComponent<GameController>();
        var balance = CourseRuntime.Object("Balance", root).AddComponent<Text>();
        gc.coinBalanceText = balance;

        var results = CourseRuntime.Object("Results", root);
        results.SetActive(false);
        var lcuis = results.AddComponent<LevelCompleteUIScript>();
        lcuis.CoinsEarned = CourseRuntime.Object("CoinsEarned", root).AddComponent<Text>();
        lcuis.CoinsEarned.Value = "+0";
        gc.LCUIS = lcuis;

        var holder = CourseRuntime.Object("Levels", root);
        var parent = holder.AddComponent<LevelsParentScript>();
        parent.Levels = [Level("Normal", holder, normalLength)];
        parent.BonusLevels = [Level("Bonus", holder, bonusLength)];
        gc.LevelsParent = parent;

        var manager = gcObject.AddComponent<CoinManager>();
        manager.GC = gc;

        Game = new CourseRuntime(root);
        // The scene's inactive coin, placed from the shipped template with the controller filled in.
        var coin = Game.Place("coin", Game.Find("Root"));
        coin.Name = "CoinPrototype";
        coin.GetComponent<CoinScript>()!.GC = Controller;
        Manager.Coin = coin;
        Game.Frame();
    }

    private static GameObject Level(string name, GameObject holder, float length)
    {
        var level = CourseRuntime.Object(name, holder);
        var path = CourseRuntime.Object("Path", level);
        path.AddComponent<PathCreator>().Points = [Vector3.Zero, new Vector3(0f, 0f, 50f)];
        var player = CourseRuntime.Object("Player", level, tag: "Player");
        player.AddComponent<PathFollower>().Path = path.GetComponent<PathCreator>();
        // The level's own start is not part of these tests: the length is the one the layout meets.
        var ls = level.AddComponent<LevelScript>();
        ls.Enabled = false;
        ls.Player = player;
        ls.TotalLength = length;
        return level;
    }

    public GameController Controller => Game.Get<GameController>("Root/GC");
    public CoinManager Manager => Game.Get<CoinManager>("Root/GC");
    public string CoinsEarned => Game.Get<Text>("Root/CoinsEarned").Value;
    public string Balance => Game.Get<Text>("Root/Balance").Value;

    /// <summary>Lays out the coins of the normal level (or the bonus level) and waits the second the layout takes.</summary>
    public void LayOut(bool bonus)
    {
        Controller.BonusLevel = bonus;
        CoinScript.levelMode = bonus ? CoinMode.Bonus : CoinMode.Normal;
        Manager.InitCoinsNow();
        Game.Run(1.02);
    }

    /// <summary>The travelled distances of the coins under a level, in order.</summary>
    public float[] CoinDistances(string level)
    {
        var coins = new List<float>();
        var t = Game.Find("Root/Levels/" + level).Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i)!;
            if (child.GetComponent<CoinScript>() is null) continue;
            coins.Add(child.GetComponent<PathFollower>()!.DistanceTravelled);
        }
        return coins.ToArray();
    }

    public void Dispose() => Game.Dispose();
}
