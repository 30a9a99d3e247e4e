/*
 * Finds by reflection which moments a behaviour's class really overrides; MomentDispatcher reads
 * the flags to choose the pass lists, destroy watch and quit call a behaviour gets.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace HazardSprint.Platform.Core;

/// <summary>Which moments a behaviour type overrides, worked out once per type so the loop calls only those.</summary>
internal sealed class MomentTable
{
    private static readonly ConcurrentDictionary<Type, MomentTable> Cache = new();

    public bool Update, LateUpdate, FixedUpdate, ApplicationQuit, Destroy;

    public static MomentTable For(Type type) => Cache.GetOrAdd(type, Build);

    private static MomentTable Build(Type type) => new()
    {
        Update = Overrides(type, nameof(Behaviour.Update)),
        LateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
        FixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
        ApplicationQuit = Overrides(type, nameof(Behaviour.OnApplicationQuit)),
        Destroy = Overrides(type, nameof(Behaviour.OnDestroy)),
    };

    private static bool Overrides(Type type, string name)
    {
        // Climbs from the concrete type so that an override inherited from an intermediate class
        // counts, and stops before Behaviour, whose own declarations are not overrides.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A method that merely hides the name with "new" is its own base definition, so it
            // leaves the flag false.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
