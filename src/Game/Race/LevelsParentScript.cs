using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Race;

/// <summary>Lists every course of the scene: the regular levels by level number and the bonus levels.</summary>
public class LevelsParentScript : Behaviour
{
    /// <summary>The regular levels, indexed by level number (60 of them: indices 0 to 59).</summary>
    public GameObject[] Levels = Array.Empty<GameObject>();

    /// <summary>The bonus levels, one of which is drawn before every third level.</summary>
    public GameObject[] BonusLevels = Array.Empty<GameObject>();
}
