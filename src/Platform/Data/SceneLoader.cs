using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Data;

/// <summary>
/// Reads scene files (JSON) into a <see cref="SceneDefinition"/>. A file lists objects (name, id, tag, layer,
/// active, position, rotation in Euler degrees, scale, components with field values, children), may include
/// other object files, and may place copies of templates with overrides. A list field may be read from a file of its
/// own: { "include": "file.json" }. References are strings:
/// "@id" or "@id/Child/Path" for an object by id, "#template" for a template, "$material" for a material.
/// Everything is checked at load; a fault stops the load with the file, object path and field.
/// </summary>
public sealed partial class SceneLoader
{
    /// <summary>
    /// Scene, include, material and template paths are all combined with this folder, not with the
    /// folder of the file that mentions them.
    /// </summary>
    private readonly string _contentRoot;
    /// <summary>
    /// Keyed by the type's name without its namespace, which is what "type" in a component entry
    /// gives; case matters.
    /// </summary>
    private readonly Dictionary<string, Type> _componentTypes = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by ReadMaterials and read when a "$name" field is resolved, so a material has to be
    /// defined before the fields that use it are resolved.
    /// </summary>
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds finished templates only. An entry is added after its fields are resolved, and it stays
    /// for later scenes read by this loader.
    /// </summary>
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Names of templates being read at the moment. Meeting one of them again means a cycle.
    /// </summary>
    private readonly HashSet<string> _templatesLoading = new(StringComparer.Ordinal);
    /// <summary>
    /// Component entries whose object exists but whose fields are not yet set. It holds the entries
    /// of the file tree being read now; GetTemplate swaps them out while it reads a template.
    /// </summary>
    private readonly List<Pending> _pending = new();

    private sealed record Pending(Scope Scope, string File, GameObject Owner, Component Component, JsonElement Fields, bool ReadAside = false);

    private sealed class Scope
    {
        public readonly Dictionary<string, GameObject> Ids = new(StringComparer.Ordinal);
    }

    /// <summary>A loader reading under <paramref name="contentRoot"/>, knowing the component types of <paramref name="assemblies"/>.</summary>
    public SceneLoader(string contentRoot, params Assembly[] assemblies)
    {
        _contentRoot = contentRoot;
        // The loader's own assembly is always added, so its component types are known without
        // being passed in. Distinct keeps an assembly that was also passed in from being scanned
        // twice.
        foreach (var asm in assemblies.Append(typeof(SceneLoader).Assembly).Distinct())
        {
            foreach (var t in asm.GetTypes())
            {
                // Abstract types are left out because an entry's type must be one that can be
                // created.
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                // Scene files give only the short name, so two types sharing one would be
                // ambiguous; this stops at construction and not at some later load.
                if (_componentTypes.TryGetValue(t.Name, out var other) && other != t)
                    throw new InvalidOperationException($"Two component types are named {t.Name}: {other.FullName} and {t.FullName}.");
                _componentTypes[t.Name] = t;
            }
        }
    }

    /// <summary>The materials defined so far, by name.</summary>
    public IReadOnlyDictionary<string, Material> Materials => _materials;

    /// <summary>Loads a scene file (path relative to the content root).</summary>
    public SceneDefinition LoadScene(string file)
    {
        if (!ReadIncludesAtOnce) return ReadScene(file);
        var before = new LoaderState(this);
        _spreadIncludes = true;
        try
        {
            var scene = ReadScene(file);
            LastLoadSpread = true;
            return scene;
        }
        catch (Exception)
        {
            // A fault is told as a reading of one file after another finds it: the first in the files' order, in its own words.
            before.Restore(this);
        }
        finally
        {
            _spreadIncludes = false;
        }

        LastLoadSpread = false;
        return ReadScene(file);
    }

    private SceneDefinition ReadScene(string file)
    {
        var scope = new Scope();
        var roots = new List<GameObject>();
        using var doc = Parse(file);
        var root = doc.RootElement;
        if (root.TryGetProperty("materials", out var mats)) ReadMaterials(file, mats);
        if (root.TryGetProperty("materialFiles", out var matFiles))
        {
            foreach (var mf in matFiles.EnumerateArray())
            {
                InsideContent(file, "/", "materialFiles", "", Text(file, "/", "materialFiles", mf));
                using var md = Parse(mf.GetString()!);
                ReadMaterials(mf.GetString()!, md.RootElement.GetProperty("materials"));
            }
        }
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneDataException(file, "/", null, "a scene file needs an \"objects\" list");
        foreach (var o in objects.EnumerateArray()) roots.Add(ReadObject(file, scope, o, null, "/"));
        ResolvePending();
        var templates = new Dictionary<string, GameObject>(_templates);
        return new SceneDefinition(roots, templates);
    }

    /// <summary>The template with a name (file content/templates/NAME.json), loading it on first use.</summary>
    public GameObject GetTemplate(string name, string fromFile = "?", string fromPath = "?", string? fromField = null)
    {
        if (_templates.TryGetValue(name, out var t)) return t;
        if (_readingAside || _settingFieldsAside) throw new TemplateNotLoadedAhead(name);
        if (!_templatesLoading.Add(name))
            throw new SceneDataException(fromFile, fromPath, fromField, $"template '{name}' includes itself");
        var file = $"templates/{name}.json";
        InsideContent(fromFile, fromPath, fromField ?? "template", "templates", name + ".json");
        if (!File.Exists(Path.Combine(_contentRoot, file)))
            throw new SceneDataException(fromFile, fromPath, fromField, $"no template '{name}' ({file} is missing)");
        using var doc = Parse(file);
        if (doc.RootElement.TryGetProperty("materials", out var mats)) ReadMaterials(file, mats);
        var scope = new Scope();
        var element = doc.RootElement.TryGetProperty("object", out var obj) ? obj : doc.RootElement;
        // Fields of a template resolve before anyone copies it.
        var outer = new List<Pending>(_pending);
        _pending.Clear();
        var go = ReadObject(file, scope, element, null, "/");
        ResolvePending();
        _pending.AddRange(outer);
        _templates[name] = go;
        _templatesLoading.Remove(name);
        return go;
    }

    /// <summary>
    /// Reads a whole file as JSON, allowing comments and trailing commas. The caller owns the
    /// document and must dispose of it; elements taken from it are valid only until then, unless
    /// cloned.
    /// </summary>
    private JsonDocument Parse(string file)
    {
        var full = Path.Combine(_contentRoot, file);
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(full), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SceneDataException(file, "/", null, $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}");
        }
        catch (IOException e)
        {
            throw new SceneDataException(file, "/", null, $"cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// Every property of a material other than "color" is read as a colour too and set under its
    /// own name; without "color" the base is white. Faults are reported at the path "materials"
    /// with a field such as "lava.glow".
    /// </summary>
    private void ReadMaterials(string file, JsonElement mats)
    {
        foreach (var m in mats.EnumerateObject())
        {
            var color = m.Value.TryGetProperty("color", out var c) ? ParseColor(file, "materials", m.Name, c) : Color.White;
            var mat = new Material(m.Name, color);
            foreach (var p in m.Value.EnumerateObject())
            {
                // Already given to the constructor above.
                if (p.Name == "color") continue;
                var v = ParseColor(file, "materials", m.Name + "." + p.Name, p.Value);
                mat.SetColor(p.Name, v);
            }
            _materials[m.Name] = mat;
        }
    }

    private GameObject ReadObject(string file, Scope scope, JsonElement e, Transform? parent, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new SceneDataException(file, parentPath, null, "an object entry must be a JSON object");

        if (e.TryGetProperty("include", out var inc))
        {
            var incFile = Text(file, parentPath, "include", inc);
            InsideContent(file, parentPath, "include", "", incFile);
            if (!File.Exists(Path.Combine(_contentRoot, incFile)))
                throw new SceneDataException(file, parentPath, "include", $"no file '{incFile}'");
            using var incDoc = Parse(incFile);
            return ReadObject(incFile, scope, IncludedObject(incDoc), parent, parentPath);
        }

        GameObject go;
        string name;
        if (e.TryGetProperty("template", out var tpl))
        {
            var template = GetTemplate(Text(file, parentPath, "template", tpl), file, parentPath, "template");
            go = SceneCloner.Clone(template);
            name = e.TryGetProperty("name", out var tn) ? Text(file, parentPath, "name", tn) : template.Name;
        }
        else
        {
            name = e.TryGetProperty("name", out var n) && n.ValueKind != JsonValueKind.Null ? Text(file, parentPath, "name", n) : "Object";
            go = new GameObject(name);
        }
        go.Name = name;
        string path = parentPath.EndsWith('/') ? parentPath + name : parentPath + "/" + name;
        if (parent is not null) parent.AttachChildRaw(go.Transform);
        ApplyObjectFields(file, scope, e, go, path);
        return go;
    }

    /// <summary>Applies an entry's own values, components and children to an object (new, or a template copy being overridden).</summary>
    private void ApplyObjectFields(string file, Scope scope, JsonElement e, GameObject go, string path)
    {
        foreach (var p in e.EnumerateObject())
        {
            try
            {
                ApplyObjectProperty(file, scope, go, path, p);
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException)
            {
                // A value of the wrong JSON kind: the reader's own message would not say where it is.
                throw new SceneDataException(file, path, p.Name, $"cannot read {Describe(p.Value)} as the object's {p.Name}");
            }
        }

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
                throw new SceneDataException(file, path, "components", "expected a list of components");
            foreach (var c in comps.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName))
                    throw new SceneDataException(file, path, "type", "a component entry needs a \"type\"");
                var tn = Text(file, path, "type", typeName);
                if (!_componentTypes.TryGetValue(tn, out var type))
                    throw new SceneDataException(file, path, "type", $"unknown component type '{tn}'");
                // On a template copy, an entry of a type the object already has overrides that component's fields.
                var existing = go.GetComponent(type);
                Component comp;
                if (existing is not null && existing.GetType() == type) comp = existing;
                else
                {
                    comp = (Component)FieldSchema.For(type).Create();
                    comp.Attach(go);
                    go.AddComponentRaw(comp);
                }
                _pending.Add(new Pending(scope, file, go, comp, c.Clone()));
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw new SceneDataException(file, path, "children", "expected a list of objects");
            var readAside = _spreadIncludes ? ReadIncludesAside(file, children, go.Transform, path) : null;
            int index = -1;
            foreach (var ch in children.EnumerateArray())
            {
                index++;
                if (readAside?[index] is { } included)
                {
                    Adopt(included, go.Transform, scope);
                    continue;
                }
                // A child entry naming an existing child (of a template copy) overrides it; otherwise it adds a child.
                if (ch.ValueKind == JsonValueKind.Object &&
                    !ch.TryGetProperty("template", out _) && !ch.TryGetProperty("include", out _) &&
                    ch.TryGetProperty("name", out var cn) && cn.ValueKind == JsonValueKind.String &&
                    go.Transform.Find(cn.GetString()!) is { } existingChild)
                {
                    ApplyObjectFields(file, scope, ch, existingChild.GameObject, path + "/" + cn.GetString());
                    continue;
                }
                ReadObject(file, scope, ch, go.Transform, path);
            }
        }
    }

    /// <summary>Applies one of an entry's own properties (id, tag, layer, active, placement) to its object.</summary>
    private static void ApplyObjectProperty(string file, Scope scope, GameObject go, string path, JsonProperty p)
    {
        switch (p.Name)
        {
            case "name": case "template": case "components": case "children": case "include": case "comment":
                break;
            case "id":
                var id = p.Value.GetString()!;
                if (!scope.Ids.TryAdd(id, go))
                    throw new SceneDataException(file, path, "id", $"id '{id}' is used twice");
                break;
            case "tag": go.Tag = p.Value.GetString() ?? ""; break;
            case "layer": go.Layer = p.Value.GetInt32(); break;
            case "active": go.SetActiveRaw(p.Value.GetBoolean()); break;
            case "position": go.Transform.LocalPosition = ParseVector3(file, path, p.Name, p.Value); break;
            case "rotation": go.Transform.LocalEulerAngles = ParseVector3(file, path, p.Name, p.Value); break;
            case "scale":
                go.Transform.LocalScale = p.Value.ValueKind == JsonValueKind.Number
                    ? new Vector3(Number(file, path, p.Name, p.Value))
                    : ParseVector3(file, path, p.Name, p.Value);
                break;
            default:
                throw new SceneDataException(file, path, p.Name, "unknown object property (expected name, id, tag, layer, active, position, rotation, scale, components, children, template, include)");
        }
    }

    private void ResolvePending()
    {
        var actions = new List<(Pending P, string Field, EventAction A)>();
        // A field may name a template that is loaded right now, which resolves its own pending fields: take ours first.
        var batch = _pending.ToArray();
        _pending.Clear();
        for (int i = 0; i < batch.Length; i++)
        {
            int run = _spreadIncludes ? ReadAsideRun(batch, i) : 0;
            if (run >= IncludesWorthSpreading)
            {
                SetFieldsAside(batch, i, run, actions);
                i += run - 1;
                continue;
            }
            SetFields(batch[i], actions);
        }
        foreach (var (p, field, a) in actions)
        {
            var error = a.Bind();
            if (error is not null) throw new SceneDataException(p.File, p.Owner.Path, field, error);
        }
        foreach (var p in batch) p.Component.OnFieldsLoaded();
    }

    /// <summary>Sets the fields of one component entry from its JSON values; action entries are listed in <paramref name="actions"/> for binding.</summary>
    private void SetFields(Pending p, List<(Pending P, string Field, EventAction A)> actions)
    {
        var schema = FieldSchema.For(p.Component.GetType());
        string path = p.Owner.Path;
        foreach (var f in p.Fields.EnumerateObject())
        {
            if (f.Name == "type") continue;
            if (f.Name == "enabled" && p.Component is Behaviour b)
            {
                if (f.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new SceneDataException(p.File, path, f.Name, $"expected true or false, not {Describe(f.Value)}");
                b.Enabled = f.Value.GetBoolean();
                continue;
            }
            if (!schema.ByName.TryGetValue(f.Name, out var slot))
                throw new SceneDataException(p.File, path, f.Name, $"{schema.Type.Name} has no scene field of that name");
            var ctx = new FieldContext(p.File, path, f.Name, p.Scope, actions, p);
            slot.Set(p.Component, CheckedFile(ctx, slot, ParseValue(ctx, slot.Type, f.Value)));
        }
    }
}
