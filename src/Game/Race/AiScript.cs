using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Race;

/// <summary>Drives a computer racer along the course once the countdown has ended.</summary>
public class AiScript : Behaviour
{
    /// <summary>The racer this driver steers.</summary>
    public PlayerScript? PS;

    /// <summary>True once the countdown has started this driver.</summary>
    [NotSceneData]
    public bool Started;

    /// <summary>Starts the driver at the end of the countdown.</summary>
    public void AIGameStart()
    {
        Started = true;
    }
}
