using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Race.Cameras;

/// <summary>A marker left on camera objects; it does nothing.</summary>
public class CameraFollowPlayer : Behaviour
{
}
