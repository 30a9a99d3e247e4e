using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>Makes its object's canvas group fully visible before the first frame (the scene keeps it clear until then).</summary>
public class ShowCanvasOnStart : Behaviour
{
    /// <summary>Before the first frame: the canvas group's alpha becomes 1.</summary>
    protected override void Start()
    {
        GetComponent<CanvasGroup>()!.Alpha = 1f;
    }
}
