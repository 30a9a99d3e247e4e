using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Race.Cameras;

/// <summary>Keeps its object facing a target, after every frame's updates.</summary>
public class LookAtScript : Behaviour
{
    /// <summary>The object to face.</summary>
    public Transform? Target;

    /// <summary>After all updates: turns the forward axis towards the target with the world's up as up.</summary>
    protected override void LateUpdate()
    {
        if (Target is null)
        {
            Log.Info("Camera Target Is Null");
            return;
        }
        Transform.LookAt(Target.Position, Vector3.UnitY);
    }
}
