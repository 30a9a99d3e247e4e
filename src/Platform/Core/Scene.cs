using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Platform.Core;

/// <summary>
/// The live objects of one scene load and the moment lists that the frame loop walks. Everything in it is
/// discarded by a reload; templates stay outside it.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _pendingStart = new(256);
    private readonly MomentList _update = new(), _lateUpdate = new(), _fixedUpdate = new();
    private readonly List<(GameObject Target, double At)> _destroyQueue = new();
    private readonly List<Behaviour> _behaviourScratch = new(64);
    // Created behaviours whose type has a destroy moment: the few a reload must tell that they are going.
    private readonly List<Behaviour> _destroyWatchers = new();

    internal Scene(GameRuntime runtime) => Runtime = runtime;

    /// <summary>The runtime that drives this scene.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The live copy of every object and component of the parsed scene, so template copies that refer to scene objects reach the live ones.</summary>
    internal CopyMap? PrototypeMap { get; set; }

    /// <summary>The root objects in scene order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>The first root object with the given name, or a descendant by a slash-separated path ("Canvas/Menu").</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var root in _roots)
        {
            if (root.Name != parts[0]) continue;
            if (parts.Length == 1) return root;
            var found = root.Transform.FindPath(parts[1]);
            if (found is not null) return found.GameObject;
        }
        return null;
    }

    /// <summary>The first active component of type T in the scene (depth first, in scene order), or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every active component of type T in the scene, depth first, in scene order.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in _roots) root.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Copies a template or live object under a parent (null: the scene root) and runs the copy's creation moments.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = SceneCloner.Clone(template, PrototypeMap);
        Adopt(copy, parent);
        return copy;
    }

    /// <summary>Adds built or copied objects as roots of this scene and runs their creation moments, in order.</summary>
    internal void AddRoots(IReadOnlyList<GameObject> roots)
    {
        foreach (var r in roots)
        {
            // One walk per tree: a reload adds thousands of objects.
            r.JoinScene(this, true);
            _roots.Add(r);
        }
        foreach (var r in roots)
        {
            if (r.ActiveInHierarchy) ActivateSubtree(r);
        }
    }

    private void Adopt(GameObject copy, Transform? parent)
    {
        SetSceneRecursive(copy);
        if (parent is not null)
        {
            parent.AttachChildRaw(copy.Transform);
            copy.RecomputeActive(parent.GameObject.ActiveInHierarchy);
        }
        else
        {
            _roots.Add(copy);
            copy.RecomputeActive(true);
        }
        if (copy.ActiveInHierarchy) ActivateSubtree(copy);
    }

    /// <summary>Destroys an object (and its descendants) at the end of the frame in which the delay has passed.</summary>
    public void Destroy(GameObject target, float delaySeconds = 0f)
    {
        if (target.Scene != this || target.IsDestroyed) return;
        _destroyQueue.Add((target, Runtime.Time.Time + Math.Max(0f, delaySeconds)));
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void OnComponentAdded(Component c)
    {
        c.OnFieldsLoaded();
        if (c is Behaviour b && c.GameObject.ActiveInHierarchy)
        {
            AwakeIfNeeded(b);
            EnableIfNeeded(b);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) EnableIfNeeded(b);
        else DisableIfNeeded(b);
    }

    /// <summary>Runs enable or disable moments after an object's active flag or parent changed.</summary>
    internal void ApplyActivation(GameObject go, bool wasActive)
    {
        var changed = RentList();
        try
        {
            go.RecomputeActive(go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true, changed);
            RunActivation(changed, go.ActiveInHierarchy, wasActive);
        }
        finally
        {
            ReturnList(changed);
        }
    }

    // Lists for the objects an activation change touches; moments may switch other objects on the way, so there
    // can be several in use at once. Kept, so a coin or a hazard switched on or off in play allocates nothing.
    private readonly Stack<List<GameObject>> _spareLists = new();

    private List<GameObject> RentList() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<GameObject>(16);

    private void ReturnList(List<GameObject> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    private void RunActivation(List<GameObject> changed, bool nowActive, bool wasActive)
    {
        if (changed.Count == 0) return;
        if (nowActive && !wasActive)
        {
            foreach (var obj in changed) RunActivated(obj);
        }
        else if (!nowActive && wasActive)
        {
            foreach (var obj in changed) RunDeactivated(obj);
        }
        else
        {
            // Reparenting between active and inactive parents can change descendants both ways.
            foreach (var obj in changed)
            {
                if (obj.ActiveInHierarchy) RunActivated(obj);
                else RunDeactivated(obj);
            }
        }
    }

    private void ActivateSubtree(GameObject root)
    {
        var list = RentList();
        try
        {
            CollectActive(root, list);
            foreach (var obj in list) RunActivated(obj);
        }
        finally
        {
            ReturnList(list);
        }
    }

    private static void CollectActive(GameObject go, List<GameObject> list)
    {
        if (!go.ActiveInHierarchy) return;
        list.Add(go);
        foreach (var child in go.Transform.Children) CollectActive(child.GameObject, list);
    }

    private void RunActivated(GameObject obj)
    {
        // Moments may change the component list or activation; act on a snapshot and re-check each behaviour.
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            if (!obj.ActiveInHierarchy) return;
            AwakeIfNeeded(b);
            EnableIfNeeded(b);
        }
    }

    private void RunDeactivated(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            DisableIfNeeded(b);
            Runtime.Scheduler.StopSequencesOf(b);
        }
    }

    private void AwakeIfNeeded(Behaviour b)
    {
        if (b.Awoken) return;
        b.Awoken = true;
        b.Moments = MomentTable.For(b.GetType());
        if (b.Moments.Destroy) _destroyWatchers.Add(b);
        Call(b, "creation", static x => x.Awake());
    }

    private void EnableIfNeeded(Behaviour b)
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

    private void DisableIfNeeded(Behaviour b)
    {
        if (!b.InEnabledState) return;
        b.InEnabledState = false;
        if (b.UpdateSlot >= 0) { _update.RemoveAt(b.UpdateSlot); b.UpdateSlot = -1; }
        if (b.LateUpdateSlot >= 0) { _lateUpdate.RemoveAt(b.LateUpdateSlot); b.LateUpdateSlot = -1; }
        if (b.FixedUpdateSlot >= 0) { _fixedUpdate.RemoveAt(b.FixedUpdateSlot); b.FixedUpdateSlot = -1; }
        Call(b, "deactivated", static x => x.OnDisable());
    }

    /// <summary>Runs the before-first-frame moment of every behaviour enabled since the last pass, including ones enabled during the pass.</summary>
    internal void RunPendingStarts()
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

    internal void RunFixedUpdates()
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

    internal void RunUpdates()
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

    internal void RunLateUpdates()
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

    /// <summary>Tells the behaviours on a trigger's object that a collider entered or left it.</summary>
    public void ReportTrigger(GameObject triggerObject, Collider other, bool entered)
    {
        var comps = triggerObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.InEnabledState || b.Moments is null) continue;
            if (entered && b.Moments.TriggerEnter)
            {
                try { b.OnTriggerEnter(other); }
                catch (Exception e) { Report(b, "trigger enter", e); }
            }
            else if (!entered && b.Moments.TriggerExit)
            {
                try { b.OnTriggerExit(other); }
                catch (Exception e) { Report(b, "trigger leave", e); }
            }
        }
    }

    /// <summary>Runs the quit moment of every behaviour that is active and enabled.</summary>
    internal void RunApplicationQuit()
    {
        var all = new List<Behaviour>();
        FindObjectsOfType(all);
        foreach (var b in all)
        {
            if (b.InEnabledState && b.Moments is { ApplicationQuit: true })
                Call(b, "quit", static x => x.OnApplicationQuit());
        }
    }

    /// <summary>Runs the destroy moment of every created behaviour that has one: the scene is being discarded.</summary>
    internal void RunSceneDiscard()
    {
        for (int i = 0; i < _destroyWatchers.Count; i++) Call(_destroyWatchers[i], "destroy", static x => x.OnDestroy());
        _destroyWatchers.Clear();
    }

    /// <summary>Destroys the objects whose destroy time has come.</summary>
    internal void RunDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        double now = Runtime.Time.Time;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (target, at) = _destroyQueue[i];
            if (at > now + GameTime.Epsilon) continue;
            _destroyQueue.RemoveAt(i--);
            DestroyNow(target);
        }
    }

    private void DestroyNow(GameObject target)
    {
        if (target.IsDestroyed) return;
        bool wasActive = target.ActiveInHierarchy;
        _behaviourScratch.Clear();
        target.GetComponentsInChildren(_behaviourScratch, includeInactive: true);
        if (wasActive)
        {
            foreach (var b in _behaviourScratch) DisableIfNeeded(b);
        }
        foreach (var b in _behaviourScratch) Runtime.Scheduler.Forget(b);
        foreach (var b in _behaviourScratch)
        {
            if (b.Moments is { Destroy: true } && _destroyWatchers.Remove(b)) Call(b, "destroy", static x => x.OnDestroy());
        }
        if (target.Transform.Parent is null) _roots.Remove(target);
        else target.Transform.DetachRaw();
        MarkDestroyed(target);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        go.Scene = null;
        foreach (var child in go.Transform.Children) MarkDestroyed(child.GameObject);
    }

    private void SetSceneRecursive(GameObject go)
    {
        go.Scene = this;
        foreach (var child in go.Transform.Children) SetSceneRecursive(child.GameObject);
    }

    private void Call(Behaviour b, string moment, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Report(b, moment, e); }
    }

    private void Report(Behaviour b, string moment, Exception e)
    {
        var at = e.StackTrace?.Split('\n').FirstOrDefault(l => l.Contains(" in ", StringComparison.Ordinal) || l.Contains("at ", StringComparison.Ordinal))?.Trim();
        Runtime.Log.Error($"{b.GetType().Name} on {b.GameObject.Path} failed in its {moment}: {e.GetType().Name}: {e.Message} {at}");
    }
}
