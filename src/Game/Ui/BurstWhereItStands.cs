using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Ui;

/// <summary>
/// Throws the bursts of its object's particle effects again once the object has been carried to its place: the
/// finish confetti is switched on before it is set down on the course's confetti spot, and a burst starts where its
/// effect stands when switched on, which would throw the first one at the course's start, out of sight.
/// </summary>
public class BurstWhereItStands : Behaviour
{
    private readonly List<ParticleEffect> _effects = new(4);

    /// <summary>Before the first frame, after the move: every effect below bursts from where it now stands.</summary>
    protected override void Start()
    {
        _effects.Clear();
        GameObject.GetComponentsInChildren(_effects);
        foreach (var effect in _effects) effect.Restart();
        _effects.Clear();
    }
}
