using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Course;

/// <summary>
/// Lights a course for the track it is raced on: the two tracks share their courses, so each course carries two
/// skies (sun and atmosphere), one per track, and shows the one of the chosen track whenever the course is switched on.
/// The course's camera clears to that sky's colour, which its fog fades into as well.
/// </summary>
public class TrackSky : Behaviour
{
    /// <summary>The sky of the single-player track.</summary>
    public GameObject? SinglePlayerSky;

    /// <summary>The sky of the multi-player track (and of any other track number).</summary>
    public GameObject? MultiPlayerSky;

    /// <summary>The course's camera, which paints the sky.</summary>
    public Camera? SkyCamera;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        bool single = GameController.GameMode == 0;
        SinglePlayerSky?.SetActive(single);
        MultiPlayerSky?.SetActive(!single);
        var atmosphere = (single ? SinglePlayerSky : MultiPlayerSky)?.GetComponent<Atmosphere>();
        if (SkyCamera is not null && atmosphere is not null) SkyCamera.ClearColor = atmosphere.SkyColor.WithAlpha(1f);
    }
}
