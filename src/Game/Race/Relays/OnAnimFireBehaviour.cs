using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Race.Relays;

/// <summary>A marker that may sit beside an animation controller's states; it reacts to none of their moments.</summary>
public class OnAnimFireBehaviour : Behaviour
{
}
