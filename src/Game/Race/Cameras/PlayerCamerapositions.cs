using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Race.Cameras;

/// <summary>Four named viewpoints a level's actions can hand to its camera moves.</summary>
public class PlayerCamerapositions : Behaviour
{
    /// <summary>Viewpoint behind the racer.</summary>
    public Transform? BackCamera;

    /// <summary>Viewpoint in front of the racer.</summary>
    public Transform? FrontCamera;

    /// <summary>Viewpoint at the racer's right side.</summary>
    public Transform? RightSideCamera;

    /// <summary>Viewpoint far from the racer.</summary>
    public Transform? FarCamera;
}
