using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Race.Relays;

/// <summary>A volume at one end of a careful-walk zone: racers entering it start (or stop) walking carefully.</summary>
public class CareWalkTrigger : TriggerBehaviour
{
    /// <summary>The level whose racers it switches.</summary>
    public LevelScript? LS;

    /// <summary>True: the volume starts careful walking; false: it ends it.</summary>
    public bool CareWalk = true;

    /// <summary>A collider entered: a racer's collider switches its racer's careful walking on or off.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var x = other.GameObject;
        if (x.Tag != "Player" && x.Tag != "AI") return;
        if (CareWalk) LS!.SetCareWalkTrue(x);
        else LS!.SetCareWalkFalse(x);
    }
}
