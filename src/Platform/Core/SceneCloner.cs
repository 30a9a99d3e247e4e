using System.Collections;

namespace HazardSprint.Platform.Core;

/// <summary>
/// Copies object trees: every object, transform and component, with the scene fields copied and every reference
/// into the copied trees pointed at the copy (references outside them, such as templates, are kept).
/// Components of a copied object keep their order, which is how a reference to one finds its copy.
/// A scene reload is a copy of the parsed scene; instantiating a template is a copy of the template.
/// </summary>
internal sealed class SceneCloner
{
    private readonly CopyMap _map;
    private readonly List<(FieldSchema Schema, Component Src, Component Dst)> _components;
    private readonly List<EventAction> _actions = new();
    private readonly Func<object?, object?> _mapRef;
    private readonly CopyMap? _fallback;

    // The component list of a whole-scene copy is large; it is kept between copies (emptied) rather than made anew.
    [ThreadStatic] private static List<(FieldSchema Schema, Component Src, Component Dst)>? _spareComponents;

    private SceneCloner(CopyMap map, CopyMap? fallback, int components)
    {
        _map = map;
        _components = (components > 1024 ? Interlocked.Exchange(ref _spareComponents, null) : null) ?? new List<(FieldSchema, Component, Component)>(components);
        _mapRef = MapRef;
        _fallback = fallback;
    }

    /// <summary>
    /// Copies one tree; the copy is outside any scene and runs no moments. References that point neither into the
    /// tree nor into <paramref name="fallback"/> are kept.
    /// </summary>
    public static GameObject Clone(GameObject source, CopyMap? fallback = null) =>
        CloneAll(new[] { source }, fallback, out _)[0];

    /// <summary>
    /// Copies several trees at once, so references between them point at the copies; <paramref name="map"/> tells
    /// the copy of every original object, transform and component. An inactive object marked
    /// <see cref="GameObject.CopiedOnDemand"/> is copied as a stand-in that fills itself when first needed.
    /// </summary>
    /// <param name="reuse">The map of a discarded copy to empty and fill instead of making a new one; a whole scene's map is large.</param>
    public static GameObject[] CloneAll(IReadOnlyList<GameObject> sources, CopyMap? fallback, out CopyMap map, CopyMap? reuse = null)
    {
        int objects = 0, components = 0;
        if (reuse is { Count: > 0 })
        {
            // A scene is copied again and again: the last copy's size is room enough, and walking thousands of
            // objects only to count them costs a good part of a reload.
            objects = reuse.Count;
            components = reuse.ComponentCount;
        }
        else
        {
            for (int i = 0; i < sources.Count; i++) Count(sources[i], ref objects, ref components);
        }
        // Sized up front: a scene load copies hundreds of objects, and growing the map rehashes it each time.
        if (reuse is not null) reuse.Reset(objects);
        map = reuse ?? new CopyMap(objects);
        var cloner = new SceneCloner(map, fallback, components);
        var result = new GameObject[sources.Count];
        for (int i = 0; i < sources.Count; i++) result[i] = cloner.CopyStructure(sources[i], null);
        map.ComponentCount = cloner._components.Count;
        cloner.Finish();
        return result;
    }

    /// <summary>
    /// Fills a stand-in with the components and descendants of its original, copied as they would have been with the
    /// rest: references to objects of the same copy reach their copies. In a live scene the new objects join it,
    /// inactive as the stand-in is, so no moment runs until it is switched on.
    /// </summary>
    public static void Fill(GameObject standIn)
    {
        var deferred = standIn.Deferred;
        if (deferred is null) return;
        standIn.Deferred = null;
        // A stand-in of a scene that has been reloaded since: its map now lists the new scene's objects.
        var map = deferred.Map.Generation == deferred.Generation ? deferred.Map : new CopyMap(64);
        var cloner = new SceneCloner(map, deferred.Fallback, 256);
        cloner.CopyContents(deferred.Original, standIn);
        cloner.Finish();
        if (standIn.Scene is not { } scene) return;
        var children = standIn.Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.JoinScene(scene, standIn.ActiveInHierarchy);
    }

    private void Finish()
    {
        var copied = _components;
        // By index: a reference into a stand-in fills it on the way, which adds its components to the end.
        for (int i = 0; i < copied.Count; i++)
        {
            var (schema, src, dst) = copied[i];
            CopyFields(schema, src, dst);
        }
        foreach (var action in _actions) action.Bind();
        for (int i = 0; i < copied.Count; i++) copied[i].Dst.OnFieldsLoaded();
        if (copied.Count > 1024)
        {
            copied.Clear();
            _spareComponents = copied;
        }
    }

    private static void Count(GameObject go, ref int objects, ref int components)
    {
        objects++;
        if (IsLeftOut(go)) return;
        components += go.Components.Count;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Count(children[i].GameObject, ref objects, ref components);
    }

    /// <summary>Whether a copy of <paramref name="src"/> is a stand-in: an inactive object whose contents are copied when first needed.</summary>
    private static bool IsLeftOut(GameObject src) => src.CopiedOnDemand && !src.ActiveSelf && src.Deferred is null;

    private GameObject CopyStructure(GameObject src, Transform? parent)
    {
        // A live stand-in that is copied is filled first: the copy is of the whole object.
        if (src.Deferred is not null) src.FillDeferred();
        var st = src.Transform;
        // Sized to what it will hold, so copying a scene grows no lists.
        var dst = new GameObject(src.Name, src.Components.Count, st.Children.Count) { Tag = src.Tag, Layer = src.Layer };
        dst.Transform.SetLocal(st.LocalPosition, st.LocalRotation, st.LocalScale);
        _map.Add(src, dst);
        if (parent is not null) parent.AttachChildRaw(dst.Transform);
        dst.SetActiveRaw(src.ActiveSelf);
        if (IsLeftOut(src))
        {
            dst.Deferred = new DeferredContents(src, _map, _fallback);
            return dst;
        }
        CopyContents(src, dst);
        return dst;
    }

    private void CopyContents(GameObject src, GameObject dst)
    {
        foreach (var c in src.Components)
        {
            var schema = c.Schema ??= FieldSchema.For(c.GetType());
            var copy = (Component)schema.Create();
            copy.Schema = schema;
            if (c is Behaviour b && copy is Behaviour bc) bc.Enabled = b.Enabled;
            copy.Attach(dst);
            dst.AddComponentRaw(copy);
            _components.Add((schema, c, copy));
        }
        foreach (var child in src.Transform.Children) CopyStructure(child.GameObject, dst.Transform);
    }

    private void CopyFields(FieldSchema schema, object src, object dst)
    {
        schema.CopyValues?.Invoke(src, dst);
        foreach (var slot in schema.CopiedSlots)
        {
            slot.Set(dst, Convert(slot.Kind, slot.Type, slot.ElementType, slot.ElementKind, slot.Get(src), slot.Container, slot.ElementContainer));
        }
    }

    private object? Convert(FieldKind kind, Type type, Type? elemType, FieldKind elemKind, object? value,
        ContainerInfo? container = null, ContainerInfo? elementContainer = null)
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
                    // Plain values need no remapping: a copy of the array's elements is the whole copy.
                    if (elemKind == FieldKind.Value) return (container ?? ContainerInfo.For(type)).CopyValueArray!(src);
                    var copy = Array.CreateInstance(elemType!, src.Length);
                    // Every other element kind is a reference type, so both arrays can be walked as object arrays.
                    var from = (object?[])src;
                    var to = (object?[])copy;
                    var inner = elementContainer ?? ContainerInfo.For(elemType!);
                    for (int i = 0; i < from.Length; i++)
                        to[i] = Convert(elemKind, elemType!, inner.ElementType, inner.ElementKind, from[i], inner);
                    return copy;
                }
            case FieldKind.List:
                {
                    var src = (IList)value;
                    var info = container ?? ContainerInfo.For(type);
                    if (elemKind == FieldKind.Value) return info.CopyValueList!(src);
                    var copy = info.NewList!(src.Count);
                    var inner = elementContainer ?? ContainerInfo.For(elemType!);
                    for (int i = 0; i < src.Count; i++)
                        copy.Add(Convert(elemKind, elemType!, inner.ElementType, inner.ElementKind, src[i], inner));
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

    private object? MapRef(object? value)
    {
        if (value is null) return null;
        if (_map.TryMap(value, out var mapped)) return mapped;
        if (_fallback is not null && _fallback.TryMap(value, out var live)) return live;
        // A reference into what a stand-in still leaves out: the stand-in is filled, and then the copy is there.
        if (StandInHolding(value) is { } standIn)
        {
            standIn.FillDeferred();
            return MapRef(value);
        }
        return value;
    }

    /// <summary>The unfilled stand-in whose original holds <paramref name="value"/> among its contents, or null.</summary>
    private GameObject? StandInHolding(object value)
    {
        var go = value switch
        {
            GameObject g => g,
            Transform t => t.GameObject,
            Component { IsAttached: true } c => c.GameObject,
            _ => null,
        };
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var original = t.GameObject;
            if (!original.CopiedOnDemand) continue;
            bool found = _map.TryMap(original, out var copy) || (_fallback is not null && _fallback.TryMap(original, out copy));
            return found && copy is GameObject { Deferred: not null } standIn ? standIn : null;
        }
        return null;
    }
}
