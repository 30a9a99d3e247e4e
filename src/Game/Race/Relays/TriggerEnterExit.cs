using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Race.Relays;

/// <summary>Runs action lists when an object with a given tag enters or leaves this object's trigger volume.</summary>
public class TriggerEnterExit : TriggerBehaviour
{
    /// <summary>Tag that a touching object must carry.</summary>
    public string ActivatorTag = "";

    /// <summary>Actions run when such an object enters the volume.</summary>
    public CustomEvents OnTriggerEnterEvents = new();

    /// <summary>Actions run when such an object leaves the volume.</summary>
    public CustomEvents OnTriggerExitEvents = new();

    /// <summary>A collider entered: the enter actions run if this object is active and the collider's object carries the tag.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (GameObject.ActiveInHierarchy && other.GameObject.Tag == ActivatorTag) OnTriggerEnterEvents.Invoke();
    }

    /// <summary>A collider left: the exit actions run under the same two conditions.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (GameObject.ActiveInHierarchy && other.GameObject.Tag == ActivatorTag) OnTriggerExitEvents.Invoke();
    }
}
