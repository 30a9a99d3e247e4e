namespace HazardSprint.Platform.Core;

/// <summary>A scene-configured list of actions invoked together, in list order, on the caller's thread.</summary>
public sealed class CustomEvents
{
    /// <summary>The actions, in the order they run.</summary>
    public readonly List<EventAction> Actions = new();

    /// <summary>Number of actions.</summary>
    public int Count => Actions.Count;

    /// <summary>Calls every action once, in order. A failing action is logged and the rest still run.</summary>
    public void Invoke()
    {
        var actions = Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            try
            {
                actions[i].Invoke();
            }
            catch (Exception e)
            {
                var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                actions[i].Target?.Scene?.Runtime.Log.Error($"action {actions[i].Component}.{actions[i].Operation} on '{actions[i].Target?.Path}' failed: {inner.GetType().Name}: {inner.Message}");
            }
        }
    }

    /// <summary>Adds an action and binds it; throws when the operation cannot be found.</summary>
    public CustomEvents Add(Core.GameObject target, string component, string operation, EventArgument argument = default)
    {
        var action = new EventAction
        {
            Target = target,
            Component = component,
            Operation = operation,
            Argument = argument.Kind == EventArgumentKind.None && argument == default ? EventArgument.None : argument,
        };
        var error = action.Bind();
        if (error is not null) throw new InvalidOperationException(error);
        Actions.Add(action);
        return this;
    }
}
