namespace HazardSprint.Platform.Core;

/// <summary>
/// A flag raised by the placements it watches (<see cref="Transform.Watch"/>) whenever one of them, or one above
/// it, moves, turns or scales. Whoever keeps something worked out from those placements lowers it after working it
/// out again; while it stays lowered, none of them has moved since, so that work still holds without reading them.
/// </summary>
/// <param name="raised">
/// Called when the lowered flag is raised (not again until it has been lowered), so a keeper of many watches can list
/// the raised ones instead of looking at each. It runs inside the change that moved the placement: it must only take
/// note, never read or move placements.
/// </param>
public sealed class PlacementWatch(Action? raised = null)
{
    private readonly Action? _raised = raised;

    /// <summary>Whether a watched placement may have changed since the flag was last lowered (raised at first).</summary>
    public bool Moved { get; private set; } = true;

    /// <summary>Lowers the flag: call it with the watched placements read afresh.</summary>
    public void Lower() => Moved = false;

    internal void Raise()
    {
        if (Moved) return;
        Moved = true;
        _raised?.Invoke();
    }
}
