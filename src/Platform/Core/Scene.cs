namespace HazardSprint.Platform.Core;

/// <summary>
/// The live objects of one scene load and the moment lists that the frame loop walks. Everything in it is
/// discarded by a reload; templates stay outside it.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<(GameObject Target, double At)> _destroyQueue = new();
    private readonly List<Behaviour> _behaviourScratch = new(64);

    internal Scene(IGameRuntime runtime)
    {
        Runtime = runtime;
        Moments = new MomentDispatcher(this);
    }

    /// <summary>The runtime that drives this scene.</summary>
    public IGameRuntime Runtime { get; }

    /// <summary>Calls the behaviours' moments: creation, activation, the frame passes, triggers and quit.</summary>
    internal MomentDispatcher Moments { get; }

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
            Moments.Awake(b);
            Moments.Enable(b);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) Moments.Enable(b);
        else Moments.Disable(b);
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
            Moments.Awake(b);
            Moments.Enable(b);
        }
    }

    private void RunDeactivated(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            Moments.Disable(b);
            Runtime.Scheduler.StopSequencesOf(b);
        }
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
            foreach (var b in _behaviourScratch) Moments.Disable(b);
        }
        foreach (var b in _behaviourScratch) Runtime.Scheduler.Forget(b);
        foreach (var b in _behaviourScratch) Moments.Destroyed(b);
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


}
