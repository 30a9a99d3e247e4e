using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Tests.Harness;

/// <summary>
/// Writes object trees out as lines, one per object and one per component field, so two trees (of two games, or a
/// parsed scene before and after play) compare line by line: names, tags, layers, active flags, placements, and
/// every instance field of every component (run-time state included), with a reference written as the path of what
/// it points at. The objects listed in <c>skipContents</c> are written by name and flags only.
/// </summary>
internal static partial class TreeSnapshot
{
    // The physics engine numbers its bodies in the order the process makes them, whichever game makes them.
    [GeneratedRegex(@"\b(Id|ShapeId)=\d+")]
    private static partial Regex EngineId();

    private const int MaxItems = 64;

    public static List<string> Of(IEnumerable<GameObject> roots, ISet<GameObject>? skipContents = null)
    {
        var lines = new List<string>();
        foreach (var root in roots) Write(root, "/" + root.Name, lines, skipContents);
        return lines;
    }

    /// <summary>The first lines that differ (at most <paramref name="max"/>), for a failure message; empty when the two are equal.</summary>
    public static string Differences(List<string> expected, List<string> actual, int max = 8)
    {
        var text = new StringBuilder();
        int shown = 0;
        for (int i = 0; i < Math.Max(expected.Count, actual.Count) && shown < max; i++)
        {
            var e = i < expected.Count ? expected[i] : "(none)";
            var a = i < actual.Count ? actual[i] : "(none)";
            if (e == a) continue;
            text.Append("line ").Append(i).Append("\n  expected ").Append(e).Append("\n  actual   ").Append(a).Append('\n');
            shown++;
        }
        return text.ToString();
    }

    private static void Write(GameObject go, string path, List<string> lines, ISet<GameObject>? skip)
    {
        var t = go.Transform;
        lines.Add($"{path} tag={go.Tag} layer={go.Layer} active={go.ActiveSelf}/{go.ActiveInHierarchy} local={t.LocalPosition} {t.LocalRotation} {t.LocalScale} world={t.Position}");
        if (skip is not null && skip.Contains(go)) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var prefix = $"{path}#{i}:{c.GetType().Name}";
            if (c is Behaviour b) lines.Add($"{prefix} enabled={b.Enabled}");
            for (var type = c.GetType(); type is not null && type != typeof(Component) && type != typeof(Behaviour) && type != typeof(object); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    lines.Add($"{prefix}.{f.Name}={EngineId().Replace(Value(f.GetValue(c), 0), "$1=_")}");
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i)!.GameObject;
            Write(child, path + "/" + child.Name + "[" + i + "]", lines, skip);
        }
    }

    private static string Value(object? value, int depth) => value switch
    {
        null => "null",
        GameObject go => "obj:" + Where(go),
        Transform t => "transform:" + Where(t.GameObject),
        Component c => c.IsAttached ? $"component:{Where(c.GameObject)}#{IndexOf(c)}:{c.GetType().Name}" : "component:" + c.GetType().Name,
        string s => "\"" + s + "\"",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        bool or Enum => value.ToString()!,
        Delegate => "delegate",
        CustomEvents events => "[" + string.Join(", ", events.Actions.Select(a => $"{Value(a.Target, depth + 1)}.{a.Component}.{a.Operation}({Value(a.Argument.Object, depth + 1)})")) + "]",
        IList list => "[" + string.Join(", ", list.Cast<object?>().Take(MaxItems).Select(x => Value(x, depth + 1))) + "]",
        _ when value.GetType().IsValueType => value.ToString()!,
        _ => Record(value, depth),
    };

    /// <summary>An object of the game's or the runtime's own (a record, a piece list entry) field by field; anything else by its type.</summary>
    private static string Record(object value, int depth)
    {
        var type = value.GetType();
        if (depth > 2 || type.Namespace?.StartsWith("HazardSprint", StringComparison.Ordinal) != true || value is ISharedAsset) return type.Name;
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return type.Name + "{" + string.Join(", ", fields.Select(f => f.Name + "=" + Value(f.GetValue(value), depth + 1))) + "}";
    }

    private static int IndexOf(Component c)
    {
        var list = c.GameObject.Components;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }

    /// <summary>Where an object is: its path and place among its parent's children, and whether it is in a scene.</summary>
    private static string Where(GameObject go)
    {
        var parts = new Stack<string>();
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var parent = t.Parent;
            parts.Push(parent is null ? t.GameObject.Name : t.GameObject.Name + "[" + t.SiblingIndex + "]");
        }
        return (go.Scene is null ? "outside:" : "scene:") + string.Join('/', parts);
    }
}
