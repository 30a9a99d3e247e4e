using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;

namespace HazardSprint.Game.Course;

/// <summary>
/// Hooks of a cannon's firing animation: the ball leaves the barrel (it flies its path again from the start) and
/// lands (the impact effect plays again from its beginning). The rhythm lives in the animation and the ball's path.
/// </summary>
public class CannonObstacle : Behaviour
{
    /// <summary>The cannon's one ball; its path follower flies it along the firing path.</summary>
    public GameObject? CannonBall;

    /// <summary>The effect shown where the ball lands.</summary>
    public GameObject? CannonImpact;

    private PathFollower? _ballFollower;

    /// <summary>The ball leaves the barrel: it is shown and put back at the start of its path, even mid-flight.</summary>
    public void ThrowCannon()
    {
        CannonBall!.SetActive(true);
        _ballFollower ??= CannonBall.GetComponent<PathFollower>();
        _ballFollower!.DistanceTravelled = 0f;
    }

    /// <summary>The ball lands: the impact effect restarts from its beginning, even while it still plays.</summary>
    public void ShowCannonImpace()
    {
        CannonImpact!.SetActive(false);
        CannonImpact.SetActive(true);
    }
}
