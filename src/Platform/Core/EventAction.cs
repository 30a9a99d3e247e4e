using System.Collections.Concurrent;
using System.Reflection;

namespace HazardSprint.Platform.Core;

/// <summary>
/// One entry of an action list: a target object, one public operation of a component on it (or the object's own
/// activation, component "GameObject" and operation "SetActive"), and at most one fixed argument. The operation is
/// bound to a delegate once, so invoking costs a call.
/// </summary>
public sealed class EventAction
{
    private static readonly ConcurrentDictionary<(Type, string, EventArgumentKind), MethodInfo[]> Candidates = new();

    /// <summary>The object the operation is called on.</summary>
    public GameObject? Target;

    /// <summary>Type name of the component on the target ("GameObject" for the object itself).</summary>
    public string Component = "";

    /// <summary>Name of the public operation.</summary>
    public string Operation = "";

    /// <summary>The fixed argument.</summary>
    public EventArgument Argument = EventArgument.None;

    private static readonly ConcurrentDictionary<MethodInfo, Func<Component, EventArgument, Action>> Callers = new();

    private Action? _call;
    // What the entry bound to: the operation and the place of its component on the target. A copy of the entry,
    // made with a copy of its target, binds once to the same operation of the component at the same place
    // without searching again.
    private MethodInfo? _method, _copiedMethod;
    private int _componentIndex = -1, _copiedIndex = -1;

    /// <summary>True once the entry has been bound to its operation.</summary>
    public bool IsBound => _call is not null;

    /// <summary>Calls the operation (nothing when unbound).</summary>
    public void Invoke() => _call?.Invoke();

    /// <summary>Binds the entry to its operation; returns an error message, or null when it bound.</summary>
    public string? Bind()
    {
        _call = null;
        if (Target is null) return $"action '{Component}.{Operation}' has no target object";
        if (Component is "GameObject" or "")
        {
            if (Operation == "SetActive" && Argument.Kind == EventArgumentKind.Bool)
            {
                var go = Target;
                bool v = Argument.Bool;
                _call = () => go.SetActive(v);
                return null;
            }
            if (Component == "GameObject")
                return $"objects offer only SetActive(bool), not {Operation}({Describe(Argument.Kind)})";
        }

        var components = Target.Components;
        var copied = _copiedMethod;
        int at = _copiedIndex;
        _copiedMethod = null;
        _copiedIndex = -1;
        if (copied is not null && Argument.Kind != EventArgumentKind.Object && (uint)at < (uint)components.Count
            && components[at].GetType() == copied.ReflectedType)
        {
            _call = MakeCall(components[at], copied, Argument);
            _method = copied;
            _componentIndex = at;
            return null;
        }
        _method = null;
        _componentIndex = -1;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (Component != "" && comp.GetType().Name != Component) continue;
            var method = FindMethod(comp.GetType(), Operation, Argument);
            if (method is null) continue;
            _call = MakeCall(comp, method, Argument);
            _method = method;
            _componentIndex = i;
            return null;
        }
        string what = Component == "" ? "any component" : $"a {Component}";
        bool hasComponent = Component == "" || Target.Components.Any(c => c.GetType().Name == Component);
        return hasComponent
            ? $"{what} on '{Target.Path}' has no public operation {Operation}({Describe(Argument.Kind)})"
            : $"'{Target.Path}' has no {Component} component";
    }

    /// <summary>A copy of this entry with the target and object argument mapped through <paramref name="map"/>.</summary>
    internal EventAction CopyWith(Func<object?, object?> map) => new()
    {
        Target = (GameObject?)map(Target),
        Component = Component,
        Operation = Operation,
        Argument = Argument.Kind == EventArgumentKind.Object ? EventArgument.OfObject(map(Argument.Object)) : Argument,
        _copiedMethod = _method,
        _copiedIndex = _componentIndex,
    };

    private static MethodInfo? FindMethod(Type type, string name, EventArgument arg)
    {
        var list = Candidates.GetOrAdd((type, name, arg.Kind), static key =>
            key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .Where(m => m.Name == key.Item2 && m.ReturnType == typeof(void) && Accepts(m, key.Item3))
                .ToArray());
        if (list.Length == 0) return null;
        if (arg.Kind != EventArgumentKind.Object) return list[0];
        foreach (var m in list)
        {
            var p = m.GetParameters()[0].ParameterType;
            if (arg.Object is null || p.IsInstanceOfType(arg.Object) || Coerce(arg.Object, p) is not null) return m;
        }
        return null;
    }

    private static bool Accepts(MethodInfo m, EventArgumentKind kind)
    {
        var ps = m.GetParameters();
        return kind switch
        {
            EventArgumentKind.None => ps.Length == 0,
            EventArgumentKind.Bool => ps.Length == 1 && ps[0].ParameterType == typeof(bool),
            EventArgumentKind.Int => ps.Length == 1 && ps[0].ParameterType == typeof(int),
            EventArgumentKind.Float => ps.Length == 1 && ps[0].ParameterType == typeof(float),
            EventArgumentKind.String => ps.Length == 1 && ps[0].ParameterType == typeof(string),
            EventArgumentKind.Object => ps.Length == 1 && !ps[0].ParameterType.IsValueType && ps[0].ParameterType != typeof(string),
            _ => false,
        };
    }

    /// <summary>Turns an object argument into the parameter's type: an object's transform or component, or a component's object.</summary>
    private static object? Coerce(object value, Type wanted)
    {
        if (wanted.IsInstanceOfType(value)) return value;
        var go = value switch
        {
            GameObject g => g,
            Transform t => t.GameObject,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null) return null;
        if (wanted == typeof(GameObject)) return go;
        if (wanted == typeof(Transform)) return go.Transform;
        return go.GetComponent(wanted);
    }

    private static Action MakeCall(Component comp, MethodInfo method, EventArgument arg)
    {
        if (arg.Kind == EventArgumentKind.Object)
        {
            var p = method.GetParameters()[0].ParameterType;
            object? v = arg.Object is null ? null : Coerce(arg.Object, p);
            var args = new[] { v };
            return () => method.Invoke(comp, args);
        }
        // Binding a delegate through reflection costs about a microsecond, and a scene load binds thousands: each
        // operation gets one open delegate, made once, that every entry calling it closes over its own component.
        return Callers.GetOrAdd(method, MakeCaller)(comp, arg);
    }

    private static Func<Component, EventArgument, Action> MakeCaller(MethodInfo method)
    {
        var maker = typeof(EventAction).GetMethod(nameof(CallerOf), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(method.DeclaringType!);
        return (Func<Component, EventArgument, Action>)maker.Invoke(null, [method])!;
    }

    private static Func<Component, EventArgument, Action> CallerOf<T>(MethodInfo method) where T : class
    {
        switch (method.GetParameters() is [var p] ? p.ParameterType : null)
        {
            case null:
                {
                    var call = method.CreateDelegate<Action<T>>();
                    return (comp, _) =>
                    {
                        var target = (T)(object)comp;
                        return () => call(target);
                    };
                }
            case var t when t == typeof(bool):
                {
                    var call = method.CreateDelegate<Action<T, bool>>();
                    return (comp, arg) =>
                    {
                        var target = (T)(object)comp;
                        bool v = arg.Bool;
                        return () => call(target, v);
                    };
                }
            case var t when t == typeof(int):
                {
                    var call = method.CreateDelegate<Action<T, int>>();
                    return (comp, arg) =>
                    {
                        var target = (T)(object)comp;
                        int v = arg.Int;
                        return () => call(target, v);
                    };
                }
            case var t when t == typeof(float):
                {
                    var call = method.CreateDelegate<Action<T, float>>();
                    return (comp, arg) =>
                    {
                        var target = (T)(object)comp;
                        float v = arg.Float;
                        return () => call(target, v);
                    };
                }
            default:
                {
                    var call = method.CreateDelegate<Action<T, string>>();
                    return (comp, arg) =>
                    {
                        var target = (T)(object)comp;
                        string v = arg.String ?? "";
                        return () => call(target, v);
                    };
                }
        }
    }

    private static string Describe(EventArgumentKind kind) => kind switch
    {
        EventArgumentKind.None => "",
        EventArgumentKind.Object => "object",
        _ => kind.ToString().ToLowerInvariant(),
    };
}
