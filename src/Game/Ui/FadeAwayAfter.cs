using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// A passing note: each time its object is shown it stays fully visible for <see cref="Delay"/> seconds, fades out
/// through its canvas group over <see cref="Duration"/> seconds and hides itself. It counts real time, so a
/// paused race does not keep the note on screen.
/// </summary>
public class FadeAwayAfter : Behaviour
{
    /// <summary>Seconds the note stays fully visible.</summary>
    public float Delay = 4f;

    /// <summary>Seconds the fade lasts.</summary>
    public float Duration = 1f;

    private float _shown;

    /// <summary>Shown: the note is fully visible and its time starts.</summary>
    protected override void OnEnable()
    {
        _shown = 0f;
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
    }

    /// <summary>Every frame: the note's time runs on, it fades once the delay is over, and hides when it is gone.</summary>
    protected override void Update()
    {
        _shown += Time.UnscaledDeltaTime;
        float fade = Duration > 0f ? (_shown - Delay) / Duration : (_shown >= Delay ? 1f : 0f);
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = Math.Clamp(1f - fade, 0f, 1f);
        if (fade >= 1f) GameObject.SetActive(false);
    }
}
