/*
 * Turns the JSON value of a scene field into an object of the field's declared type. ParseValue is
 * the guarded entry, and ParseValueCore picks a case by type and calls back into ParseValue for
 * array elements, list elements and record fields. References go through ResolveObject, which
 * looks ids up in the context's scope, so the objects a field refers to must be registered there
 * before the field is read. Action lists go through ParseEvents, which also lists each action in
 * the context for later binding. Apart from loading templates, the code only reads the loader's
 * own state, which matters because fields may be set on several threads.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Data;

// Field values: a JSON value read as the field's type (numbers, vectors, colours, references, templates, materials, action lists), with the file, object path and field of any fault.
public sealed partial class SceneLoader
{
    /// <summary>
    /// Passed by value down the recursion. A "with" copy changes File or Field for the nested
    /// values only, while Scope, Actions and Owner remain the same objects, so actions found at any
    /// depth land in the one list.
    /// </summary>
    private readonly record struct FieldContext(string File, string Path, string Field, Scope Scope, List<(Pending, string, EventAction)> Actions, Pending Owner)
    {
        public SceneDataException Error(string message) => new(File, Path, Field, message);
    }

    /// <summary>
    /// Rewords the JSON reader's exceptions as scene errors that carry file, object path and field.
    /// Nested values come through here too, so a fault is worded with the innermost context, and
    /// outer calls pass that error on as it is. Exceptions outside the filter leave unchanged;
    /// TemplateNotLoadedAhead has to, since it is what sends the scene back to a reading in file
    /// order.
    /// </summary>
    private object? ParseValue(FieldContext ctx, Type type, JsonElement v)
    {
        try
        {
            return ParseValueCore(ctx, type, v);
        }
        catch (SceneDataException)
        {
            throw;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException or OverflowException)
        {
            throw ctx.Error($"cannot read {Describe(v)} as {type.Name}: {e.Message}");
        }
    }

    private object? ParseValueCore(FieldContext ctx, Type type, JsonElement v)
    {
        // Only array and List types accept an include here, and their ordinary JSON form is an
        // array, so an object with an "include" entry cannot be mistaken for a value.
        if (v.ValueKind == JsonValueKind.Object && (type.IsArray || FieldSchema.KindOf(type) == FieldKind.List) && v.TryGetProperty("include", out var inc))
        {
            // A list kept in a file of its own, e.g. the promotion panel's entries: read from that file, checked as if written here.
            var incFile = Text(ctx.File, ctx.Path, ctx.Field, inc);
            InsideContent(ctx.File, ctx.Path, ctx.Field, "", incFile);
            if (!File.Exists(Path.Combine(_contentRoot, incFile))) throw ctx.Error($"no file '{incFile}'");
            using var doc = Parse(incFile);
            return ParseValueCore(ctx with { File = incFile }, type, doc.RootElement);
        }
        // Tested before the type cases, so null clears a reference, material or list field instead
        // of failing as a malformed one. A value type gets its default, for example 0 for an int.
        if (v.ValueKind == JsonValueKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type == typeof(bool)) return v.GetBoolean();
        if (type == typeof(int)) return v.GetInt32();
        if (type == typeof(float)) return Number(ctx.File, ctx.Path, ctx.Field, v);
        // Read through Number, so a double field has the same size limit and the precision of a
        // float: 0.1 arrives as roughly 0.100000001.
        if (type == typeof(double)) return (double)Number(ctx.File, ctx.Path, ctx.Field, v);
        if (type == typeof(long)) return v.GetInt64();
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw ctx.Error("expected a text");
        if (type.IsEnum)
        {
            // A number is converted directly, without comparing it to the enum's names; text is
            // matched with case, so "left" does not find Left.
            if (v.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, v.GetInt32());
            if (Enum.TryParse(type, v.GetString(), false, out var ev)) return ev;
            throw ctx.Error($"'{v.GetString()}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector3)) return ParseVector3(ctx.File, ctx.Path, ctx.Field, v);
        if (type == typeof(Vector2))
        {
            var a = Floats(ctx, v, 2);
            return new Vector2(a[0], a[1]);
        }
        if (type == typeof(Vector4))
        {
            var a = Floats(ctx, v, 4);
            return new Vector4(a[0], a[1], a[2], a[3]);
        }
        // A rotation is written as three angles, not as four quaternion components.
        if (type == typeof(Quaternion)) return RotationMath.Euler(ParseVector3(ctx.File, ctx.Path, ctx.Field, v));
        if (type == typeof(Color)) return ParseColor(ctx.File, ctx.Path, ctx.Field, v);
        if (type == typeof(Material))
        {
            var s = v.GetString() ?? "";
            // The "$" is required and cut off before the lookup: "$road" finds the material stored
            // as "road".
            if (!s.StartsWith('$') || !_materials.TryGetValue(s[1..], out var mat))
                throw ctx.Error($"no material '{s}' (materials are written \"$name\")");
            return mat;
        }
        if (type == typeof(GameObject)) return ResolveObject(ctx, v);
        if (type == typeof(Transform)) return ResolveObject(ctx, v).Transform;
        // A component field names the object that holds it; the field's type then selects the
        // component, so the reference itself never says which one.
        if (typeof(Component).IsAssignableFrom(type))
        {
            var go = ResolveObject(ctx, v);
            return go.GetComponent(type) ?? throw ctx.Error($"'{go.Path}' has no {type.Name}");
        }
        if (type == typeof(CustomEvents)) return ParseEvents(ctx, v);
        if (type.IsArray)
        {
            var elem = type.GetElementType()!;
            var items = v.EnumerateArray().Select(x => ParseValue(ctx, elem, x)).ToArray();
            // The parsed items are an object array, which cannot be assigned to a field of type
            // int[] or similar, so they are copied into an array of the exact element type.
            var arr = Array.CreateInstance(elem, items.Length);
            for (int i = 0; i < items.Length; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var x in v.EnumerateArray()) list.Add(ParseValue(ctx, elem, x));
            return list;
        }
        // Shared definitions (an animator's states) are read like records; copies of the object then share them.
        if (FieldSchema.KindOf(type) == FieldKind.Record || (typeof(ISharedAsset).IsAssignableFrom(type) && type.IsClass && !type.IsAbstract))
        {
            if (v.ValueKind != JsonValueKind.Object) throw ctx.Error($"expected an object of {type.Name} fields");
            var schema = FieldSchema.For(type);
            // Fields the JSON leaves out keep what Create gave them. An unknown name is an error,
            // so a misspelt field cannot pass unnoticed.
            var record = schema.Create();
            foreach (var f in v.EnumerateObject())
            {
                if (!schema.ByName.TryGetValue(f.Name, out var slot))
                    throw ctx.Error($"{type.Name} has no field '{f.Name}'");
                // Extends the name with a dot at each level, so a fault in a nested record reads
                // like "states.speed" rather than just naming the outer field.
                var fieldCtx = ctx with { Field = ctx.Field + "." + f.Name };
                slot.Set(record, CheckedFile(fieldCtx, slot, ParseValue(fieldCtx, slot.Type, f.Value)));
            }
            return record;
        }
        throw ctx.Error($"fields of type {type.Name} cannot be set from scene data");
    }

    /// <summary>
    /// Each entry needs an "op"; without a "target" it acts on the object that owns the field, and
    /// without a "component" the name stays empty, which ParseArgument treats as any component.
    /// </summary>
    private CustomEvents ParseEvents(FieldContext ctx, JsonElement v)
    {
        var events = new CustomEvents();
        if (v.ValueKind != JsonValueKind.Array) throw ctx.Error("an action list is an array of {target, component, op, arg}");
        foreach (var a in v.EnumerateArray())
        {
            var target = a.TryGetProperty("target", out var t) ? ResolveObject(ctx, t) : ctx.Owner.Owner;
            var component = a.TryGetProperty("component", out var c) ? c.GetString() ?? "" : "";
            if (!a.TryGetProperty("op", out var op)) throw ctx.Error("an action needs an \"op\"");
            // Built before the argument is read, because ParseArgument finds the parameter type
            // from the target, component and operation.
            var action = new EventAction { Target = target, Component = component, Operation = op.GetString()! };
            if (a.TryGetProperty("arg", out var arg)) action.Argument = ParseArgument(ctx, action, arg);
            events.Actions.Add(action);
            // Added in list order next to the entry and field it came from, which is the order the
            // actions are bound in.
            ctx.Actions.Add((ctx.Owner, ctx.Field, action));
        }
        return events;
    }

    /// <summary>Reads an action's argument as the type of the operation's one parameter.</summary>
    private EventArgument ParseArgument(FieldContext ctx, EventAction action, JsonElement arg)
    {
        // The type comes from the operation's parameter, not from the JSON, so the same number can
        // become an int or a float depending on the method.
        Type? paramType = null;
        // SetActive with no component, or with "GameObject", means the object itself, so it is
        // settled before any component is searched.
        if (action.Component is "GameObject" or "" && action.Operation == "SetActive") paramType = typeof(bool);
        else
        {
            foreach (var comp in action.Target!.Components)
            {
                // Compares the exact class name, so naming a base class does not match a derived
                // component. An empty name lets each component be tried in turn, and the first
                // with a fitting method decides.
                if (action.Component != "" && comp.GetType().Name != action.Component) continue;
                // Inherited public methods count as well; overloads with no parameter or with
                // several are passed over.
                var m = comp.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
                    .FirstOrDefault(x => x.Name == action.Operation && x.GetParameters().Length == 1);
                if (m is null) continue;
                paramType = m.GetParameters()[0].ParameterType;
                break;
            }
        }
        if (paramType is null) throw ctx.Error($"no operation {action.Component}.{action.Operation} with one parameter on '{action.Target!.Path}'");
        // Check the JSON kind first: the reader's own exceptions would not say which action or operation is wrong.
        if (paramType == typeof(bool))
            return arg.ValueKind is JsonValueKind.True or JsonValueKind.False ? EventArgument.Of(arg.GetBoolean()) : throw BadArgument(ctx, action, arg, "true or false");
        if (paramType == typeof(int))
            return arg.ValueKind == JsonValueKind.Number && arg.TryGetInt32(out var i) ? EventArgument.Of(i) : throw BadArgument(ctx, action, arg, "a whole number");
        if (paramType == typeof(float))
            return arg.ValueKind == JsonValueKind.Number ? EventArgument.Of(Number(ctx.File, ctx.Path, ctx.Field, arg)) : throw BadArgument(ctx, action, arg, "a number");
        if (paramType == typeof(string))
            return arg.ValueKind == JsonValueKind.String ? EventArgument.Of(arg.GetString()!) : throw BadArgument(ctx, action, arg, "a text");
        // Any other parameter type is taken as a reference: the object itself, its transform, or
        // its component of that type.
        var go = ResolveObject(ctx, arg);
        object? value = paramType == typeof(GameObject) ? go
            : paramType == typeof(Transform) ? go.Transform
            : go.GetComponent(paramType) ?? throw ctx.Error($"'{go.Path}' has no {paramType.Name} for {action.Operation}");
        return EventArgument.OfObject(value);
    }

    private static SceneDataException BadArgument(FieldContext ctx, EventAction action, JsonElement arg, string expected) =>
        ctx.Error($"the argument of {action.Operation} on '{action.Target!.Path}' must be {expected}, not {Describe(arg)}");

    private GameObject ResolveObject(FieldContext ctx, JsonElement v)
    {
        var s = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw ctx.Error("expected a reference such as \"@id\" or \"#template\"");
        if (s.StartsWith('#')) return GetTemplate(s[1..], ctx.File, ctx.Path, ctx.Field);
        if (s == "@self") return ctx.Owner.Owner;
        if (!s.StartsWith('@')) throw ctx.Error($"'{s}' is not a reference (\"@id\", \"@id/Child\", \"@self\", \"#template\")");
        var body = s[1..];
        int slash = body.IndexOf('/');
        var id = slash < 0 ? body : body[..slash];
        GameObject? go;
        if (id == "self") go = ctx.Owner.Owner;
        else if (!ctx.Scope.Ids.TryGetValue(id, out go)) throw ctx.Error($"no object with id '{id}'");
        if (slash >= 0)
        {
            var t = go.Transform.FindPath(body[(slash + 1)..]) ?? throw ctx.Error($"'{go.Path}' has no descendant '{body[(slash + 1)..]}'");
            go = t.GameObject;
        }
        return go;
    }

    /// <summary>The value of a field that names a content file, refused when it leaves the content folder.</summary>
    private object? CheckedFile(FieldContext ctx, FieldSlot slot, object? value)
    {
        // Only a non-empty text in a slot with a content folder is checked. An empty name passes,
        // though StaysInside would refuse it, so such a field can be left blank. The value is
        // returned as written, without the folder.
        if (slot.ContentFolder is { } folder && value is string { Length: > 0 } name) InsideContent(ctx.File, ctx.Path, ctx.Field, folder, name);
        return value;
    }

    /// <summary>Refuses a file named by scene data that is an absolute path or leaves the content folder.</summary>
    private void InsideContent(string file, string path, string field, string folder, string name)
    {
        // The name is checked alone before it is joined. With folder "art", "../x" would join to
        // "art/../x", which is still inside the content root but outside the folder; alone, its
        // depth falls to -1 and it is refused.
        if (!ContentPath.StaysInside(name) || ContentPath.Resolve(_contentRoot, Path.Combine(folder, name)) is null)
            throw new SceneDataException(file, path, field, $"'{name}' is not a file inside the content folder (an absolute path or one that leads out of it)");
    }

    private static string Text(string file, string path, string field, JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new SceneDataException(file, path, field, $"expected a text, not {Describe(v)}");

    /// <summary>
    /// The length must match exactly, so callers can index the result without checking it.
    /// </summary>
    private static float[] Floats(FieldContext ctx, JsonElement v, int n)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) throw ctx.Error($"expected an array of {n} numbers");
        return v.EnumerateArray().Select(x => Number(ctx.File, ctx.Path, ctx.Field, x)).ToArray();
    }

    /// <summary>
    /// A number of scene data: finite and at most <see cref="LargestNumber"/> in size. A value beyond a float's
    /// range (1e999) would be read as infinite and make a race that never ends or a point no physics can place.
    /// </summary>
    internal static float Number(string file, string path, string field, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new SceneDataException(file, path, field, $"expected a number, not {Describe(v)}");
        // The test is made on the double, before narrowing, and the limit itself is allowed:
        // 1000000 passes and 1000001 does not. The kind check above must come first, because
        // TryGetDouble throws on anything but a number.
        if (!v.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > LargestNumber)
            throw new SceneDataException(file, path, field, $"{v.GetRawText()} is out of range: a number here is finite and at most {LargestNumber:0} in size");
        return (float)d;
    }

    /// <summary>The largest size of a number in scene data: far beyond any course, where a float still keeps centimetres.</summary>
    internal const double LargestNumber = 1_000_000;

    private static Vector3 ParseVector3(string file, string path, string field, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            throw new SceneDataException(file, path, field, "expected an array of 3 numbers");
        var a = v.EnumerateArray().Select(x => Number(file, path, field, x)).ToArray();
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>
    /// Accepts hex text, with or without "#", or an array of 3 or 4 numbers. Array components are
    /// used as given, neither divided by 255 nor held to a range here.
    /// </summary>
    private static Color ParseColor(string file, string path, string field, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!.TrimStart('#');
            if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
            {
                // Six digits lack alpha, so they move up a byte and get full opacity: FF8000
                // becomes FF8000FF, read below as 255, 128, 0, 255.
                if (s.Length == 6) hex = (hex << 8) | 0xFF;
                return Color.FromBytes((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
            }
            throw new SceneDataException(file, path, field, $"'{v.GetString()}' is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])");
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var a = v.EnumerateArray().Select(x => Number(file, path, field, x)).ToArray();
            return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
        }
        throw new SceneDataException(file, path, field, "expected a colour (\"#RRGGBB\" or [r, g, b, a])");
    }

    /// <summary>
    /// Numbers are shown as written in the file, so 1e999 appears as such and not as infinity;
    /// objects, arrays and the rest appear only as their kind, which keeps messages short.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText(),
        _ => v.ValueKind.ToString().ToLowerInvariant(),
    };
}
