using HazardSprint.Game.Course;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;

namespace HazardSprint.Game.Race;

/// <summary>
/// Drives a computer racer: starts it at a fixed speed when the countdown ends and otherwise only takes the new
/// speeds that scene actions hand it. It has no view of the course; climbing, careful walking, hits and the finish
/// are the racer's own business.
/// </summary>
public class AiScript : Behaviour
{
    /// <summary>The computer racer's path follower.</summary>
    public PathFollower? PF;

    /// <summary>The computer racer.</summary>
    public PlayerScript? PS;

    /// <summary>Start speed in path units per second; the computer run speed from the racer's first frame on.</summary>
    public float speed = 1f;

    /// <summary>True once the countdown has started this driver.</summary>
    [NotSceneData]
    public bool Started;

    /// <inheritdoc/>
    protected override void Start()
    {
        speed = HelperScript.AIRunSpeed;
    }

    /// <summary>Starts the racer at the end of the countdown.</summary>
    public void AIGameStart()
    {
        Started = true;
        PF!.Speed = speed;
        PS!.StartRun();
    }

    /// <summary>A new speed from the scene: careful walking always keeps 0.6, otherwise 0 stops the racer and anything else runs it.</summary>
    public void setSpeed(float f)
    {
        if (PS!.CareWalk)
        {
            PF!.Speed = 0.6f;
            return;
        }

        if (f != 0f)
        {
            PS.StartRun();
            PF!.Speed = f;
            return;
        }

        PS.StopRun();
        PF!.Speed = 0f;
    }
}
