using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Physics;

/// <summary>
/// A behaviour that hears trigger volumes: after the physics step in which a collider entered or left a trigger,
/// the behaviours of this kind on the trigger's object get the moment with the other collider, and those on the
/// other collider's object get it with the trigger (see <see cref="PhysicsWorld"/>).
/// </summary>
public abstract class TriggerBehaviour : Behaviour
{
    /// <summary>A collider entered this object's trigger volume.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A collider left this object's trigger volume.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Tells the trigger-hearing behaviours on <paramref name="target"/> that <paramref name="other"/> entered or left.</summary>
    internal static void Report(GameObject target, Collider other, bool entered)
    {
        var moments = target.Scene?.Moments;
        if (moments is null) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not TriggerBehaviour b || !b.InEnabledState || b.Moments is null) continue;
            try
            {
                if (entered) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e) { moments.Report(b, entered ? "trigger enter" : "trigger leave", e); }
        }
    }
}
