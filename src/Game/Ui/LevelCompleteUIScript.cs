using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>The result screen: shows the finish order, the outcome and the coins when its object is activated.</summary>
public class LevelCompleteUIScript : Behaviour
{
    /// <summary>Racers' names in the order they were entered into the finish order.</summary>
    [NotSceneData]
    public List<string> LevelFinishNames = new(4);

    /// <summary>Names of the looks revealed in the search lobby, in the order they were revealed.</summary>
    [NotSceneData]
    public List<string> Names = new(4);

    /// <summary>The three-racer layout of the finish order; switched off after bonus races.</summary>
    public GameObject? ThreePlayers;

    /// <summary>The level number shown on the screen.</summary>
    public Text? CurrentLevel;

    /// <summary>The next level's number shown on the screen.</summary>
    public Text? NextLevel;

    /// <summary>"+" and the race's coins, written by every coin pickup.</summary>
    public Text? CoinsEarned;
}
