using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Race;

/// <summary>
/// Bursts a racer's hit effect (dust and stars around its head) at the moment a hazard knocks it over, for the
/// player's racer and the rivals alike. It sits on the racer's figure and watches its racer.
/// </summary>
public class HitStars : Behaviour
{
    /// <summary>The effect object; every activation throws a new burst.</summary>
    public GameObject? Effect;

    private PlayerScript? _racer;
    private bool _couldBeHit = true;

    /// <summary>Before the first frame: finds the racer whose figure this is.</summary>
    protected override void Start()
    {
        for (var t = Transform.Parent; t is not null && _racer is null; t = t.Parent)
        {
            var racer = t.GetComponent<PlayerScript>();
            if (racer is not null && racer.Human == Transform) _racer = racer;
        }
    }

    /// <summary>Every frame: the frame the racer stops taking hits is the frame it was hit.</summary>
    protected override void LateUpdate()
    {
        if (_racer is null || Effect is null) return;
        bool canBeHit = _racer.CanGetHit;
        if (_couldBeHit && !canBeHit)
        {
            Effect.SetActive(false);
            Effect.SetActive(true);
        }

        _couldBeHit = canBeHit;
    }
}
