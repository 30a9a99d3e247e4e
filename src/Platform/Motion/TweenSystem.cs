using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Platform.Motion;

/// <summary>
/// Runs every tween of the scene, once per frame after the behaviours' updates, in scaled game time: a pause
/// (time scale 0) halts them. A tween captures its start value when it is started and reaches its end value
/// exactly when its duration has passed. A new tween on a transform replaces a running one that drives the same
/// property (position, rotation or scale). Entries are pooled, so starting tweens does not allocate in steady play.
/// A reload drops every tween.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> _active;
    private readonly Stack<Tween> _pool;
    private readonly ILog? _log;
    private bool _hasRetired;

    /// <summary>A system with room for <paramref name="capacity"/> tweens made up front; failures of completion calls go to <paramref name="log"/>.</summary>
    public TweenSystem(ILog? log = null, int capacity = 64)
    {
        _log = log;
        _active = new List<Tween>(capacity);
        _pool = new Stack<Tween>(capacity);
        for (int i = 0; i < capacity; i++) _pool.Push(new Tween());
    }

    /// <summary>Number of tweens running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (t.Alive) n++;
            return n;
        }
    }

    /// <summary>Starts a tween of <paramref name="target"/> towards <paramref name="to"/> (a position, Euler angles or a scale, by kind) over <paramref name="seconds"/> of game time.</summary>
    public TweenHandle Start(Transform target, TweenKind kind, Vector3 to, float seconds, Ease ease = Easing.Default)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = _pool.Count > 0 ? _pool.Pop() : new Tween();
        tween.Target = target;
        tween.Kind = kind;
        tween.Duration = float.IsNaN(seconds) ? 0f : MathF.Max(0f, seconds);
        tween.Elapsed = 0f;
        tween.Ease = ease;
        switch (kind)
        {
            case TweenKind.Move: tween.From = target.Position; tween.To = to; break;
            case TweenKind.LocalMove: tween.From = target.LocalPosition; tween.To = to; break;
            case TweenKind.Scale: tween.From = target.LocalScale; tween.To = to; break;
            case TweenKind.LocalRotate:
                tween.FromRotation = target.LocalRotation;
                tween.ToRotation = RotationMath.Euler(to);
                tween.To = to;
                break;
        }

        int channel = tween.Channel;
        foreach (var other in _active)
        {
            if (other.Alive && other.Target == target && other.Channel == channel) Retire(other);
        }
        tween.Alive = true;
        _active.Add(tween);
        return new TweenHandle(this, tween);
    }

    /// <summary>Stops every tween of <paramref name="target"/>; with <paramref name="complete"/> each jumps to its end and runs its completion call. Returns how many were stopped.</summary>
    public int Kill(Transform target, bool complete = false)
    {
        int n = 0;
        // Completion calls may start or kill tweens: walk the entries that existed when the kill began.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Alive || t.Target != target) continue;
            Kill(t, complete);
            n++;
        }
        return n;
    }

    /// <summary>True while any tween of <paramref name="target"/> runs.</summary>
    public bool IsTweening(Transform target)
    {
        foreach (var t in _active) if (t.Alive && t.Target == target) return true;
        return false;
    }

    /// <inheritdoc />
    public void Update(GameTime time)
    {
        Recycle();
        float dt = time.DeltaTime;
        if (dt <= 0f) return;
        // Tweens started by completion calls during this pass begin on the next frame.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Alive) continue;
            if (t.Target!.GameObject.IsDestroyed)
            {
                Retire(t);
                continue;
            }
            t.Elapsed += dt;
            // The same tolerance as timed waits, so a tween and a wait of equal length end in the same frame.
            if (t.Elapsed >= t.Duration - GameTime.Epsilon) Finish(t);
            else t.Apply(Easing.Evaluate(t.Ease, t.Elapsed / t.Duration));
        }
        Recycle();
    }

    /// <inheritdoc />
    public void Reset()
    {
        foreach (var t in _active)
        {
            t.Clear();
            _pool.Push(t);
        }
        _active.Clear();
        _hasRetired = false;
    }

    internal void Kill(Tween tween, bool complete)
    {
        if (!tween.Alive) return;
        if (complete) Finish(tween);
        else Retire(tween);
    }

    private void Finish(Tween t)
    {
        t.Apply(1f);
        // Retired before the calls, so a call that starts a tween on the same target is not undone.
        Retire(t);
        var completed = t.Completed;
        var events = t.CompletedEvents;
        if (completed is null && events is null) return;
        try
        {
            completed?.Invoke();
            events?.Invoke();
        }
        catch (Exception e)
        {
            (_log ?? t.Target!.GameObject.Scene?.Runtime.Log)?.Error($"tween of '{t.Target!.GameObject.Path}' failed in its completion call: {e.GetType().Name}: {e.Message}");
        }
    }

    private void Retire(Tween t)
    {
        t.Alive = false;
        _hasRetired = true;
    }

    /// <summary>Returns ended entries to the pool, keeping the running ones in start order.</summary>
    private void Recycle()
    {
        if (!_hasRetired) return;
        _hasRetired = false;
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.Alive)
            {
                _active[w++] = t;
                continue;
            }
            t.Clear();
            _pool.Push(t);
        }
        _active.RemoveRange(w, _active.Count - w);
    }
}
