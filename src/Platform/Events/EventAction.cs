using System.Collections.Concurrent;
using System.Reflection;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Events;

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

    private Action? _call;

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

        foreach (var comp in Target.Components)
        {
            if (Component != "" && comp.GetType().Name != Component) continue;
            var method = FindMethod(comp.GetType(), Operation, Argument);
            if (method is null) continue;
            _call = MakeCall(comp, method, Argument);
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
        switch (arg.Kind)
        {
            case EventArgumentKind.None:
                return method.CreateDelegate<Action>(comp);
            case EventArgumentKind.Bool:
                {
                    var d = method.CreateDelegate<Action<bool>>(comp);
                    bool v = arg.Bool;
                    return () => d(v);
                }
            case EventArgumentKind.Int:
                {
                    var d = method.CreateDelegate<Action<int>>(comp);
                    int v = arg.Int;
                    return () => d(v);
                }
            case EventArgumentKind.Float:
                {
                    var d = method.CreateDelegate<Action<float>>(comp);
                    float v = arg.Float;
                    return () => d(v);
                }
            case EventArgumentKind.String:
                {
                    var d = method.CreateDelegate<Action<string>>(comp);
                    string v = arg.String ?? "";
                    return () => d(v);
                }
            default:
                {
                    var p = method.GetParameters()[0].ParameterType;
                    object? v = arg.Object is null ? null : Coerce(arg.Object, p);
                    var args = new[] { v };
                    return () => method.Invoke(comp, args);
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
