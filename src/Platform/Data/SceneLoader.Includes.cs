using System.Text.Json;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Data;

// Included object files of one children list read side by side: the courses of the level holder are most of the
// scene, each in a file of its own, and reading them one after another kept the start waiting on one core.
public sealed partial class SceneLoader
{
    /// <summary>Fewer included files than this in one children list are read one after another: spreading them would cost more than it saves.</summary>
    private const int IncludesWorthSpreading = 4;

    /// <summary>
    /// Whether a children list of several included files (the level holder's courses) reads them side by side on
    /// several threads. The scene is the same either way, object for object and field for field: every template they
    /// place is loaded beforehand in the order a reading in file order meets them, the objects join their parent in
    /// the list's order, and their fields are set (on several threads too) once every id of the scene is known, their
    /// actions bound in file order. A fault found that way is told as a reading in file order tells it, since the
    /// scene is then read again in that order.
    /// </summary>
    public bool ReadIncludesAtOnce { get; init; } = true;

    /// <summary>Whether the last <see cref="LoadScene"/> read its included files side by side (false: in file order, after a fault or when asked to).</summary>
    public bool LastLoadSpread { get; private set; }

    // True while a scene is read with its included files side by side; false in the readers of single files.
    private bool _spreadIncludes;

    // True in a reader of one included file on another thread, which finds every template loaded already.
    private readonly bool _readingAside;

    /// <summary>A reader of one included file beside others, sharing the component types and the templates loaded ahead; its fields wait in its own list.</summary>
    private SceneLoader(SceneLoader outer)
    {
        _contentRoot = outer._contentRoot;
        _componentTypes = outer._componentTypes;
        _materials = outer._materials;
        _templates = outer._templates;
        _templatesLoading = outer._templatesLoading;
        _readingAside = true;
    }

    /// <summary>An included file's object: its "object" entry, or the whole document.</summary>
    private static JsonElement IncludedObject(JsonDocument doc) =>
        doc.RootElement.TryGetProperty("object", out var o) ? o : doc.RootElement;

    /// <summary>One included file read on its own: its object (not yet in its parent), the ids it names and the fields it leaves to set.</summary>
    private sealed record IncludeRead(GameObject Object, Scope Ids, List<Pending> Pending);

    /// <summary>
    /// Reads the included files of a children list side by side, or returns null when the list has too few: an
    /// entry per child, the read object for an include and null for the others, which the caller reads as before.
    /// </summary>
    private IncludeRead?[]? ReadIncludesAside(string file, JsonElement children, Transform parent, string path)
    {
        var entries = new List<(int Index, string File)>();
        int index = 0;
        foreach (var ch in children.EnumerateArray())
        {
            if (ch.ValueKind == JsonValueKind.Object && ch.TryGetProperty("include", out var inc))
            {
                var incFile = Text(file, path, "include", inc);
                InsideContent(file, path, "include", "", incFile);
                if (!File.Exists(Path.Combine(_contentRoot, incFile)))
                    throw new SceneDataException(file, path, "include", $"no file '{incFile}'");
                entries.Add((index, incFile));
            }
            index++;
        }
        if (entries.Count < IncludesWorthSpreading) return null;

        var docs = new JsonDocument?[entries.Count];
        try
        {
            var placed = new List<string>[entries.Count];
            Parallel.For(0, entries.Count, i =>
            {
                docs[i] = Parse(entries[i].File);
                placed[i] = [];
                TemplatesPlaced(entries[i].File, IncludedObject(docs[i]!), placed[i]);
            });
            // Templates load as a reading in file order would load them: a template's fields are set when it loads.
            for (int i = 0; i < entries.Count; i++)
            {
                foreach (var name in placed[i]) GetTemplate(name, entries[i].File, path, "template");
            }

            var read = new IncludeRead?[index];
            bool parentActive = parent.GameObject.ActiveInHierarchy;
            Parallel.For(0, entries.Count, i =>
            {
                var reader = new SceneLoader(this);
                var ids = new Scope();
                // Read under a holder as active as the parent, so every active flag is worked out as under the parent itself.
                var holder = new GameObject("Holder");
                holder.SetActiveRaw(parentActive);
                var go = reader.ReadObject(entries[i].File, ids, IncludedObject(docs[i]!), holder.Transform, path);
                go.Transform.DetachRaw();
                read[entries[i].Index] = new IncludeRead(go, ids, reader._pending);
            });
            return read;
        }
        finally
        {
            foreach (var doc in docs) doc?.Dispose();
        }
    }

    /// <summary>Every template an object entry and its descendants place, in the order a reading meets them; includes are followed.</summary>
    private void TemplatesPlaced(string file, JsonElement e, List<string> names)
    {
        if (e.ValueKind != JsonValueKind.Object) return;
        if (e.TryGetProperty("include", out var inc))
        {
            var incFile = Text(file, "/", "include", inc);
            InsideContent(file, "/", "include", "", incFile);
            using var doc = Parse(incFile);
            TemplatesPlaced(incFile, IncludedObject(doc), names);
            return;
        }
        if (e.TryGetProperty("template", out var template) && template.ValueKind == JsonValueKind.String) names.Add(template.GetString()!);
        if (!e.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array) return;
        foreach (var ch in children.EnumerateArray()) TemplatesPlaced(file, ch, names);
    }

    /// <summary>Puts an included file's object under its parent, as a reading in file order would have, with its ids and waiting fields.</summary>
    private void Adopt(IncludeRead read, Transform parent, Scope scope)
    {
        parent.AttachChildRaw(read.Object.Transform);
        foreach (var (id, go) in read.Ids.Ids)
        {
            // An id named before (elsewhere in the scene): the reading in file order tells where.
            if (!scope.Ids.TryAdd(id, go)) throw new InvalidDataException($"id '{id}' is used twice");
        }
        foreach (var p in read.Pending) _pending.Add(p with { Scope = scope, ReadAside = true });
    }

    // True while the fields of included files are set on several threads: no template may load then.
    private volatile bool _settingFieldsAside;

    /// <summary>How many entries from <paramref name="start"/> on come from included files read side by side.</summary>
    private static int ReadAsideRun(Pending[] batch, int start)
    {
        int end = start;
        while (end < batch.Length && batch[end].ReadAside) end++;
        return end - start;
    }

    /// <summary>
    /// Sets the fields of a run of entries from included files on several threads. They only read what is loaded
    /// already (objects by id, templates, materials), so the values are those a setting in order gives; the action
    /// entries are listed in order for binding. A template not loaded yet stops it, and the scene is read in order.
    /// </summary>
    private void SetFieldsAside(Pending[] batch, int start, int count, List<(Pending P, string Field, EventAction A)> actions)
    {
        const int PerPart = 128;
        int parts = (count + PerPart - 1) / PerPart;
        var partActions = new List<(Pending P, string Field, EventAction A)>[parts];
        _settingFieldsAside = true;
        try
        {
            Parallel.For(0, parts, part =>
            {
                var own = new List<(Pending P, string Field, EventAction A)>();
                int end = Math.Min(start + count, start + (part + 1) * PerPart);
                for (int i = start + part * PerPart; i < end; i++) SetFields(batch[i], own);
                partActions[part] = own;
            });
        }
        finally
        {
            _settingFieldsAside = false;
        }
        foreach (var own in partActions) actions.AddRange(own);
    }

    /// <summary>A template that a reader of an included file found not loaded ahead: the scene is read again in file order.</summary>
    private sealed class TemplateNotLoadedAhead(string name) : Exception($"template '{name}' was not loaded ahead");

    /// <summary>What a loader holds before a scene is read, put back when the reading starts again in file order.</summary>
    private sealed class LoaderState
    {
        private readonly KeyValuePair<string, Material>[] _materials;
        private readonly KeyValuePair<string, GameObject>[] _templates;
        private readonly string[] _templatesLoading;
        private readonly Pending[] _pending;

        public LoaderState(SceneLoader loader)
        {
            _materials = [.. loader._materials];
            _templates = [.. loader._templates];
            _templatesLoading = [.. loader._templatesLoading];
            _pending = [.. loader._pending];
        }

        public void Restore(SceneLoader loader)
        {
            loader._materials.Clear();
            foreach (var (name, material) in _materials) loader._materials.Add(name, material);
            loader._templates.Clear();
            foreach (var (name, template) in _templates) loader._templates.Add(name, template);
            loader._templatesLoading.Clear();
            loader._templatesLoading.UnionWith(_templatesLoading);
            loader._pending.Clear();
            loader._pending.AddRange(_pending);
        }
    }
}
