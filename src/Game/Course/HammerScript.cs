using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Course;

/// <summary>Hooks of a swinging hammer: the blow restarts its ground effect and, near the player's racer, shakes the camera.</summary>
public class HammerScript : Behaviour
{
    /// <summary>The player's racer is close enough for this hammer's blow to shake the camera.</summary>
    public bool PlayerInRange;

    /// <summary>The shared effects object that owns the camera shake.</summary>
    public HelperScript? HS;

    /// <summary>The ground effect of the blow.</summary>
    public GameObject? Effect;

    /// <summary>The hammer head reached the ground: the effect restarts, and the camera shakes if the player is in range.</summary>
    public void HammerTouchesGroud()
    {
        Effect!.SetActive(false);
        Effect.SetActive(true);
        if (PlayerInRange) HS!.ShakeCam();
    }

    /// <summary>The player's racer entered (true) or left (false) this hammer's range.</summary>
    public void SetPlayerInRange(bool b)
    {
        PlayerInRange = b;
    }
}
