using System.Collections;
using HazardSprint.Platform.Events;

namespace HazardSprint.Platform.Core;

/// <summary>
/// Copies object trees: every object, transform and component, with the scene fields copied and every reference
/// into the copied trees pointed at the copy (references outside them, such as templates, are kept).
/// A scene reload is a copy of the parsed scene; instantiating a template is a copy of the template.
/// </summary>
internal sealed class SceneCloner
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Src, Component Dst)> _components = new();
    private readonly List<EventAction> _actions = new();
    private readonly Func<object?, object?> _mapRef;
    private readonly IReadOnlyDictionary<object, object>? _fallback;

    private SceneCloner(IReadOnlyDictionary<object, object>? fallback)
    {
        _mapRef = MapRef;
        _fallback = fallback;
    }

    /// <summary>
    /// Copies one tree; the copy is outside any scene and runs no moments. References that point neither into the
    /// tree nor into <paramref name="fallback"/> are kept.
    /// </summary>
    public static GameObject Clone(GameObject source, IReadOnlyDictionary<object, object>? fallback = null) =>
        CloneAll(new[] { source }, fallback, out _)[0];

    /// <summary>
    /// Copies several trees at once, so references between them point at the copies; <paramref name="map"/> tells
    /// the copy of every original object, transform and component.
    /// </summary>
    public static GameObject[] CloneAll(IReadOnlyList<GameObject> sources, IReadOnlyDictionary<object, object>? fallback, out IReadOnlyDictionary<object, object> map)
    {
        var cloner = new SceneCloner(fallback);
        map = cloner._map;
        var result = new GameObject[sources.Count];
        for (int i = 0; i < sources.Count; i++) result[i] = cloner.CopyStructure(sources[i], null);
        foreach (var (src, dst) in cloner._components) cloner.CopyFields(FieldSchema.For(src.GetType()), src, dst);
        foreach (var action in cloner._actions) action.Bind();
        foreach (var (_, dst) in cloner._components) dst.OnFieldsLoaded();
        return result;
    }

    private GameObject CopyStructure(GameObject src, Transform? parent)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        var st = src.Transform;
        dst.Transform.SetLocal(st.LocalPosition, st.LocalRotation, st.LocalScale);
        _map[src] = dst;
        _map[st] = dst.Transform;
        if (parent is not null) parent.AttachChildRaw(dst.Transform);
        dst.SetActiveRaw(src.ActiveSelf);
        foreach (var c in src.Components)
        {
            var copy = (Component)FieldSchema.For(c.GetType()).Create();
            if (c is Behaviour b && copy is Behaviour bc) bc.Enabled = b.Enabled;
            copy.Attach(dst);
            dst.AddComponentRaw(copy);
            _map[c] = copy;
            _components.Add((c, copy));
        }
        foreach (var child in st.Children) CopyStructure(child.GameObject, dst.Transform);
        return dst;
    }

    private void CopyFields(FieldSchema schema, object src, object dst)
    {
        foreach (var slot in schema.Slots)
        {
            if (slot.CopyValue is not null)
            {
                slot.CopyValue(src, dst);
                continue;
            }
            slot.Set(dst, Convert(slot.Kind, slot.Type, slot.ElementType, slot.ElementKind, slot.Get(src)));
        }
    }

    private object? Convert(FieldKind kind, Type type, Type? elemType, FieldKind elemKind, object? value)
    {
        if (value is null) return null;
        switch (kind)
        {
            case FieldKind.Value:
                return value;
            case FieldKind.GameObject:
            case FieldKind.Transform:
            case FieldKind.Component:
                return MapRef(value);
            case FieldKind.Events:
                {
                    var src = (CustomEvents)value;
                    var copy = new CustomEvents();
                    foreach (var a in src.Actions)
                    {
                        var ca = a.CopyWith(_mapRef);
                        copy.Actions.Add(ca);
                        _actions.Add(ca);
                    }
                    return copy;
                }
            case FieldKind.Array:
                {
                    var src = (Array)value;
                    var copy = Array.CreateInstance(elemType!, src.Length);
                    for (int i = 0; i < src.Length; i++)
                        copy.SetValue(Convert(elemKind, elemType!, ElementOf(elemType!), KindOfElement(elemType!), src.GetValue(i)), i);
                    return copy;
                }
            case FieldKind.List:
                {
                    var src = (IList)value;
                    var copy = (IList)Activator.CreateInstance(type, src.Count)!;
                    foreach (var item in src)
                        copy.Add(Convert(elemKind, elemType!, ElementOf(elemType!), KindOfElement(elemType!), item));
                    return copy;
                }
            case FieldKind.Record:
                {
                    var schema = FieldSchema.For(value.GetType());
                    var copy = schema.Create();
                    CopyFields(schema, value, copy);
                    return copy;
                }
            default:
                return value;
        }
    }

    private static Type? ElementOf(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    private static FieldKind KindOfElement(Type t) => ElementOf(t) is { } e ? FieldSchema.KindOf(e) : FieldKind.Value;

    private object? MapRef(object? value)
    {
        if (value is null) return null;
        if (_map.TryGetValue(value, out var mapped)) return mapped;
        if (_fallback is not null && _fallback.TryGetValue(value, out var live)) return live;
        return value;
    }
}
