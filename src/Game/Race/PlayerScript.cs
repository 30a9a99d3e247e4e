using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Race;

/// <summary>A racer on the course, the player's or a computer's: moves along the path, falls when hit, finishes.</summary>
public class PlayerScript : Behaviour
{
    /// <summary>The game controller.</summary>
    public Flow.GameController? GC;

    /// <summary>The racer's character model; its child "HumanSkin" carries the renderer that skins recolour.</summary>
    public Transform? Human;

    /// <summary>Name entered in the finish order; the player's racer carries "Player".</summary>
    public string Name = "";

    /// <summary>Touch input may start and stop this racer.</summary>
    public bool CanMove = true;

    /// <summary>The racer is on the course's climbing stretch.</summary>
    public bool Climbing;

    /// <summary>The racer has crossed the end of the course.</summary>
    public bool RaceFinished;

    /// <summary>The racer's path follower.</summary>
    public PathFollower? PF;

    /// <summary>The progress bar of this racer (three-racer races).</summary>
    public Slider? AssignedSlider;

    /// <summary>True while the run animation is on.</summary>
    [NotSceneData]
    public bool Running;

    /// <summary>Turns the run animation on.</summary>
    public void StartRun()
    {
        Running = true;
    }

    /// <summary>Turns the run animation off.</summary>
    public void StopRun()
    {
        Running = false;
    }

    /// <summary>Enters a racer that is still on the course into the finish order (once the result screen is due).</summary>
    public void FinishRaceNow()
    {
        if (!GameObject.ActiveInHierarchy || RaceFinished) return;
        GC!.LCUIS!.LevelFinishNames.Add(Name);
    }
}
