using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Course;

/// <summary>Lays the coins out along the chosen level's course when a race starts.</summary>
public class CoinManager : Behaviour
{
    /// <summary>Number of layouts asked for since the scene loaded (one per level start).</summary>
    public int LayoutsRequested { get; private set; }

    /// <summary>Asks for the coin layout of the level that is starting.</summary>
    public void InitCoinsNow()
    {
        LayoutsRequested++;
    }
}
