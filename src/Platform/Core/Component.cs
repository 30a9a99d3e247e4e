namespace HazardSprint.Platform.Core;

/// <summary>
/// Something attached to an object: a behaviour, a collider, a renderer, a widget. Public fields (and fields
/// marked <see cref="SceneFieldAttribute"/>) are scene data: the loader fills them and a copy of the object
/// copies them; every other field starts from its default in each copy.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The placement of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>True when the component has been attached.</summary>
    public bool IsAttached => _gameObject is not null;

    /// <summary>The runtime of the scene the object lives in (null for templates and objects being built).</summary>
    public IGameRuntime? Runtime => _gameObject?.Scene?.Runtime;

    /// <summary>The object's tag.</summary>
    public string Tag => GameObject.Tag;

    /// <summary>True when the object carries the tag.</summary>
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>The first component of type T on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>The first component of type T on the object, or on its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>The first component of type T on the object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>The scene fields of this component's type, kept on the component once a copy has looked them up (copies look them up for every component).</summary>
    internal FieldSchema? Schema;

    /// <summary>Called after the loader or a copy has set the scene fields, before any moment.</summary>
    protected internal virtual void OnFieldsLoaded()
    {
    }

    /// <inheritdoc />
    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}
