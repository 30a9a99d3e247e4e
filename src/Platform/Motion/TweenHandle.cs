using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Motion;

/// <summary>
/// A started tween, for setting its easing and completion call or stopping it. A handle whose tween has ended
/// (or been replaced, killed or dropped by a reload) is inert: every call on it does nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenSystem? _system;
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(TweenSystem system, Tween tween)
    {
        _system = system;
        _tween = tween;
        _version = tween.Version;
    }

    /// <summary>True while the tween runs.</summary>
    public bool IsActive => _tween is { Alive: true } t && t.Version == _version;

    /// <summary>Seconds of game time the tween has run.</summary>
    public float Elapsed => IsActive ? _tween!.Elapsed : 0f;

    /// <summary>Sets the easing.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (IsActive) _tween!.Ease = ease;
        return this;
    }

    /// <summary>Calls <paramref name="completed"/> once when the tween reaches its end (not when it is killed or replaced).</summary>
    public TweenHandle OnComplete(Action completed)
    {
        if (IsActive) _tween!.Completed = completed;
        return this;
    }

    /// <summary>Invokes an action list once when the tween reaches its end (not when it is killed or replaced).</summary>
    public TweenHandle OnComplete(CustomEvents completed)
    {
        if (IsActive) _tween!.CompletedEvents = completed;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and runs its completion call.</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive) _system!.Kill(_tween!, complete);
    }
}
