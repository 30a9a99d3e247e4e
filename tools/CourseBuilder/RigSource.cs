using System.Text.Json;
using System.Text.Json.Nodes;

namespace HazardSprint.CourseBuilder;

/// <summary>
/// The racers and the camera rig every level carries, taken from the reference courses (templates "level" for
/// levels on foot and "level_car" for car levels) and given the level's own ids.
/// </summary>
internal sealed class RigSource
{
    private readonly JsonObject _foot;
    private readonly JsonObject _car;

    /// <summary>Reads the two reference courses under <paramref name="contentRoot"/>.</summary>
    public RigSource(string contentRoot)
    {
        _foot = Read(Path.Combine(contentRoot, "templates", "level.json"));
        _car = Read(Path.Combine(contentRoot, "templates", "level_car.json"));
    }

    /// <summary>A copy of the reference course's child <paramref name="name"/>, with ids and references renamed for <paramref name="plan"/>.</summary>
    public JsonObject Child(CoursePlan plan, string name)
    {
        var source = plan.Car ? _car : _foot;
        foreach (var child in source["children"]!.AsArray())
        {
            if ((string?)child!["name"] != name) continue;
            var copy = child.DeepClone().AsObject();
            Rename(copy, plan);
            return copy;
        }

        throw new InvalidOperationException($"the reference course has no child '{name}'");
    }

    /// <summary>The level's id for a reference id: the level itself keeps its scene id, the rest take the level's prefix.</summary>
    public static string IdFor(CoursePlan plan, string id) => id == "level" ? plan.Id : plan.Prefix + id;

    private static void Rename(JsonNode node, CoursePlan plan)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    var value = o[key];
                    if (value is JsonValue v && v.TryGetValue<string>(out var s))
                    {
                        if (key == "id") o[key] = IdFor(plan, s);
                        else if (s.StartsWith('@') && s != "@self") o[key] = Reference(plan, s);
                    }
                    else if (value is not null) Rename(value, plan);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonValue v && v.TryGetValue<string>(out var s) && s.StartsWith('@')) a[i] = Reference(plan, s);
                    else if (a[i] is { } child) Rename(child, plan);
                }
                break;
        }
    }

    private static string Reference(CoursePlan plan, string reference)
    {
        var body = reference[1..];
        int slash = body.IndexOf('/');
        var id = slash < 0 ? body : body[..slash];
        return "@" + IdFor(plan, id) + (slash < 0 ? "" : body[slash..]);
    }

    private static JsonObject Read(string file)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: options)!.AsObject();
        return root["object"]!.AsObject();
    }
}
