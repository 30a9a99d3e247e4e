namespace HazardSprint.Platform.Core;

/// <summary>
/// An object of the scene: a name, a tag, a render layer, an active flag, a transform and its components.
/// Templates (objects outside any scene) are copied with <see cref="Scene.Instantiate"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    /// <summary>Makes an object with a name, outside any scene until it is added to one.</summary>
    public GameObject(string name = "Object") : this(name, 2, 0)
    {
    }

    /// <summary>Makes an object with room for as many components and children as a copy will give it.</summary>
    internal GameObject(string name, int components, int children)
    {
        Name = name;
        _components = new List<Component>(components);
        Transform = new Transform(this, children);
    }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("Player", "AI", ... or empty).</summary>
    public string Tag { get; set; } = "";

    /// <summary>The render layer, 0 to 31.</summary>
    public int Layer { get; set; }

    /// <summary>The object's placement.</summary>
    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates and objects being built.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components
    {
        get
        {
            if (Deferred is not null) FillDeferred();
            return _components;
        }
    }

    /// <summary>
    /// Marks an object of a parsed scene whose contents (components and descendants) a scene copy leaves out while
    /// it is inactive: the copy holds an empty stand-in that fills itself from this object the first time anything
    /// looks into it or switches it on. A course that the next race does not play is never copied.
    /// </summary>
    internal bool CopiedOnDemand { get; set; }

    /// <summary>
    /// True while this is a stand-in whose components and descendants have not been copied yet (see
    /// <see cref="Data.SceneDefinition.CopyOnDemand"/>); reading this never fills it.
    /// </summary>
    public bool IsStandIn => Deferred is not null;

    /// <summary>What a stand-in copy is still to be filled with; null once it holds its contents (and for every other object).</summary>
    internal DeferredContents? Deferred { get; set; }

    /// <summary>Copies the contents a stand-in left out, so the object is the full copy of its original.</summary>
    internal void FillDeferred() => SceneCloner.Fill(this);

    /// <summary>Activates or deactivates the object; the enable and disable moments of the affected behaviours run at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        if (Deferred is not null) FillDeferred();
        bool was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyChanged(was);
    }

    /// <summary>Adds a new component of type T and returns it.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance. In a live scene an added behaviour's creation moments run at once.</summary>
    public Component AddComponent(Component component)
    {
        if (Deferred is not null) FillDeferred();
        component.Attach(this);
        _components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component while building or copying (no moments run).</summary>
    internal void AddComponentRaw(Component component) => _components.Add(component);

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        if (Deferred is not null) FillDeferred();
        foreach (var c in _components)
        {
            if (c is T t) return t;
        }
        return null;
    }

    /// <summary>The first component of the given type on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        if (Deferred is not null) FillDeferred();
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        if (Deferred is not null) FillDeferred();
        foreach (var c in _components)
        {
            if (c is T t) results.Add(t);
        }
    }

    /// <summary>The first component of type T on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && t.GameObject.Scene is not null) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every component of type T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene is not null) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The path of names from the scene root, for messages.</summary>
    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            for (var t = Transform; t is not null; t = t.Parent) parts.Push(t.GameObject.Name);
            return "/" + string.Join('/', parts);
        }
    }

    /// <summary>Sets the active flag while building (no moments run).</summary>
    internal void SetActiveRaw(bool value)
    {
        _activeSelf = value;
        RecomputeActive(Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
    }

    /// <summary>Recomputes the cached active-in-scene flag of this subtree, collecting objects whose flag changed.</summary>
    internal void RecomputeActive(bool parentActive, List<GameObject>? changed = null)
    {
        bool now = parentActive && _activeSelf;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            changed?.Add(this);
        }
        foreach (var child in Transform.Children)
        {
            child.GameObject.RecomputeActive(now, changed);
        }
    }

    /// <summary>Puts this subtree in <paramref name="scene"/> and recomputes its active-in-scene flags, in one walk (no moments run).</summary>
    internal void JoinScene(Scene scene, bool parentActive)
    {
        Scene = scene;
        bool now = parentActive && _activeSelf;
        _activeInHierarchy = now;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.JoinScene(scene, now);
    }

    internal void OnHierarchyChanged(bool wasActive)
    {
        if (Scene is null)
        {
            RecomputeActive(Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
            return;
        }
        Scene.ApplyActivation(this, wasActive);
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
