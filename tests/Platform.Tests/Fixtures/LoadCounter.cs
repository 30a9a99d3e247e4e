using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Tests.Fixtures;

/// <summary>A behaviour with a class-wide counter of its creations and an instance field, to tell what a reload keeps.</summary>
public sealed class LoadCounter : Behaviour
{
    /// <summary>Creations so far, over every load (class-wide, so reloads keep it).</summary>
    public static int Creations;

    /// <summary>A scene value that play changes.</summary>
    public int Lives = 3;

    protected internal override void Awake() => Creations++;
}
