namespace HazardSprint.Platform.Core;

/// <summary>
/// Calls the moments of one scene's behaviours: creation, activation and deactivation as they happen, and the
/// frame loop's passes (first frame, physics step, update, after-update) over the lists of the behaviours that
/// override each one (<see cref="MomentTable"/>, <see cref="MomentList"/>), then destroy and quit moments. A
/// moment that throws is logged with the behaviour, its object and the moment, and the rest go on; the systems
/// above that call moments of their own (the physics world's trigger moments) report theirs the same way.
/// </summary>
internal sealed class MomentDispatcher
{
    private readonly Scene _scene;
    private readonly List<Behaviour> _pendingStart = new(256);
    private readonly MomentList _update = new(), _lateUpdate = new(), _fixedUpdate = new();
    // Created behaviours whose type has a destroy moment: the few a reload must tell that they are going.
    private readonly List<Behaviour> _destroyWatchers = new();

    public MomentDispatcher(Scene scene) => _scene = scene;

    public void Awake(Behaviour b)
    {
        if (b.Awoken) return;
        b.Awoken = true;
        b.Moments = MomentTable.For(b.GetType());
        if (b.Moments.Destroy) _destroyWatchers.Add(b);
        Call(b, "creation", static x => x.Awake());
    }

    public void Enable(Behaviour b)
    {
        if (b.InEnabledState || !b.IsActiveAndEnabled || b.GameObject.IsDestroyed) return;
        b.InEnabledState = true;
        var m = b.Moments ??= MomentTable.For(b.GetType());
        if (m.Update) b.UpdateSlot = _update.Add(b);
        if (m.LateUpdate) b.LateUpdateSlot = _lateUpdate.Add(b);
        if (m.FixedUpdate) b.FixedUpdateSlot = _fixedUpdate.Add(b);
        if (!b.Started) _pendingStart.Add(b);
        Call(b, "activated", static x => x.OnEnable());
    }

    public void Disable(Behaviour b)
    {
        if (!b.InEnabledState) return;
        b.InEnabledState = false;
        if (b.UpdateSlot >= 0) { _update.RemoveAt(b.UpdateSlot); b.UpdateSlot = -1; }
        if (b.LateUpdateSlot >= 0) { _lateUpdate.RemoveAt(b.LateUpdateSlot); b.LateUpdateSlot = -1; }
        if (b.FixedUpdateSlot >= 0) { _fixedUpdate.RemoveAt(b.FixedUpdateSlot); b.FixedUpdateSlot = -1; }
        Call(b, "deactivated", static x => x.OnDisable());
    }

    /// <summary>Runs the before-first-frame moment of every behaviour enabled since the last pass, including ones enabled during the pass.</summary>
    public void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.Started || !b.InEnabledState || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            Call(b, "start", static x => x.Start());
        }
        _pendingStart.Clear();
    }

    public void RunFixedUpdates()
    {
        _fixedUpdate.Compact(static (b, i) => b.FixedUpdateSlot = i);
        int n = _fixedUpdate.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _fixedUpdate[i];
            if (b is null || !b.Started || !b.InEnabledState) continue;
            try { b.FixedUpdate(); }
            catch (Exception e) { Report(b, "physics step", e); }
        }
    }

    public void RunUpdates()
    {
        _update.Compact(static (b, i) => b.UpdateSlot = i);
        int n = _update.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _update[i];
            if (b is null || !b.Started || !b.InEnabledState) continue;
            try { b.Update(); }
            catch (Exception e) { Report(b, "frame update", e); }
        }
    }

    public void RunLateUpdates()
    {
        _lateUpdate.Compact(static (b, i) => b.LateUpdateSlot = i);
        int n = _lateUpdate.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _lateUpdate[i];
            if (b is null || !b.Started || !b.InEnabledState) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { Report(b, "after-update", e); }
        }
    }

    /// <summary>Runs the destroy moment of a behaviour whose object is being destroyed, once.</summary>
    public void Destroyed(Behaviour b)
    {
        if (b.Moments is { Destroy: true } && _destroyWatchers.Remove(b)) Call(b, "destroy", static x => x.OnDestroy());
    }

    /// <summary>Runs the destroy moment of every created behaviour that has one: the scene is being discarded.</summary>
    public void RunSceneDiscard()
    {
        for (int i = 0; i < _destroyWatchers.Count; i++) Call(_destroyWatchers[i], "destroy", static x => x.OnDestroy());
        _destroyWatchers.Clear();
    }

    /// <summary>Runs the quit moment of every behaviour that is active and enabled.</summary>
    public void RunApplicationQuit()
    {
        var all = new List<Behaviour>();
        _scene.FindObjectsOfType(all);
        foreach (var b in all)
        {
            if (b.InEnabledState && b.Moments is { ApplicationQuit: true })
                Call(b, "quit", static x => x.OnApplicationQuit());
        }
    }

    private void Call(Behaviour b, string moment, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Report(b, moment, e); }
    }

    /// <summary>Logs a moment that threw, with the behaviour, its object and the moment.</summary>
    internal void Report(Behaviour b, string moment, Exception e)
    {
        var at = e.StackTrace?.Split('\n').FirstOrDefault(l => l.Contains(" in ", StringComparison.Ordinal) || l.Contains("at ", StringComparison.Ordinal))?.Trim();
        _scene.Runtime.Log.Error($"{b.GetType().Name} on {b.GameObject.Path} failed in its {moment}: {e.GetType().Name}: {e.Message} {at}");
    }
}
