using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Race.Relays;

/// <summary>Runs action lists whenever its object is activated or deactivated.</summary>
public class OnEnableDisableEvents : Behaviour
{
    /// <summary>Actions run when the object is activated.</summary>
    public CustomEvents OnEnableEvents = new();

    /// <summary>Actions run when the object is deactivated.</summary>
    public CustomEvents OnDisableEvents = new();

    /// <summary>The object was activated.</summary>
    protected override void OnEnable() => OnEnableEvents.Invoke();

    /// <summary>The object was deactivated.</summary>
    protected override void OnDisable() => OnDisableEvents.Invoke();
}
