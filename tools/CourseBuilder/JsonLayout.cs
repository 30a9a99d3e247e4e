/*
 * Turns a JSON tree into text by recursion through "object" values and "children" arrays, which
 * get line breaks; everything else is serialized compactly. Write adds the optional comment line
 * and the final newline, and WriteObject appends to the one shared StringBuilder.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HazardSprint.CourseBuilder;

/// <summary>Writes scene data compactly, one object per line, so a course file reads (and diffs) object by object.</summary>
internal static class JsonLayout
{
    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    /// <summary>The text of <paramref name="root"/>, with every "children" and "objects" list broken one entry per line.</summary>
    public static string Write(JsonObject root, string? comment = null)
    {
        var sb = new StringBuilder();
        // The result is then no longer strict JSON, so a reader must skip comments, as RigSource
        // does. The comment must hold no line break.
        if (comment is not null) sb.Append("// ").Append(comment).Append('\n');
        WriteObject(sb, root, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void WriteObject(StringBuilder sb, JsonObject o, int depth)
    {
        // Without a non-null value under either key, the whole object stays on one line, however
        // deeply it nests.
        bool hasList = o.Any(p => p.Key is "children" or "object" && p.Value is not null);
        if (!hasList)
        {
            sb.Append(o.ToJsonString(Compact));
            return;
        }

        sb.Append('{');
        bool first = true;
        foreach (var (key, value) in o)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(JsonSerializer.Serialize(key)).Append(':');
            if (key == "object" && value is JsonObject inner)
            {
                sb.Append('\n').Append(' ', depth + 1);
                WriteObject(sb, inner, depth + 1);
            }
            else if (key == "children" && value is JsonArray list)
            {
                sb.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    // Indent is one space per depth: in the level holder, the inner object sits at
                    // depth 1, its children at 2, and the closing bracket back at 1.
                    sb.Append('\n').Append(' ', depth + 1);
                    if (list[i] is JsonObject child) WriteObject(sb, child, depth + 1);
                    else sb.Append(list[i]?.ToJsonString(Compact) ?? "null");
                    if (i < list.Count - 1) sb.Append(',');
                }
                sb.Append('\n').Append(' ', depth).Append(']');
            }
            else sb.Append(value?.ToJsonString(Compact) ?? "null");
        }
        sb.Append('}');
    }
}
