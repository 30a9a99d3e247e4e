/*
 * Loads one written-out scene with ReadIncludesAtOnce off and on, and demands the same objects, or
 * the same error message, from both. The constructor writes the fixture for each test, so a test
 * may damage a file without touching the next one. Describe, with Write and Value, turns a loaded
 * scene into lines of text, which lets two graphs of objects be compared without following the
 * references that run in circles. The load in file order is the reference, and further checks hold
 * the other load against what the files say and against a running scene.
 */
using System.Globalization;
using System.Reflection;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Data;

/// <summary>
/// A holder of six included course files, read side by side, against the same files read one after another: the
/// courses refer to the scene around them and to each other, place templates that load further templates, and two
/// templates give one material name different colours, so the order templates load in shows in the result.
/// </summary>
public sealed class SceneLoaderIncludeTests : IDisposable
{
    private const int Courses = 6;
    private readonly SceneFiles _files = new();

    public SceneLoaderIncludeTests() => WriteFixture(_files);

    public void Dispose() => _files.Dispose();

    private static void WriteFixture(SceneFiles files)
    {
        // Plain goes in at index 3, between the third and fourth include. Courses 0 to 2 therefore
        // keep their number as child index and later ones sit one higher: Course3 is child 4.
        var children = Enumerable.Range(0, Courses).Select(i => $$"""{ "include": "courses/c{{i}}.json" }""").ToList();
        children.Insert(3, """{ "name": "Plain", "id": "plain", "components": [ { "type": "Receiver", "Other": "@c1/Lane" } ] }""");
        // These references point forward, to ids that are only met when the included courses are
        // read, so they cannot be settled while Game itself is being read.
        files.Write("scene.json", $$"""
            { "materials": { "paint": { "color": "#101010" } },
              "objects": [
                { "name": "Game", "id": "game", "components": [ { "type": "Receiver", "Title": "main", "Other": "@c2/Lane", "Partner": "@c5" } ] },
                { "name": "Holder", "children": [ {{string.Join(", ", children)}} ] },
                { "name": "After", "components": [ { "type": "Receiver", "OtherTransform": "@c4/Lane/Tip", "Template": "#leaf" } ] }
              ] }
            """);
        for (int i = 0; i < Courses; i++)
        {
            // In these strings double braces insert a value and single ones are plain JSON. The
            // remainders close the circle: course 5 has c0 as its partner and acts on c1's Lane.
            // Only course 0 is active, even courses use the red template and odd ones the blue,
            // and the Count of 100 + i marks which course an Inner belongs to.
            files.Write($"courses/c{i}.json", $$"""
                { "object": { "name": "Course{{i}}", "id": "c{{i}}", "active": {{(i == 0 ? "true" : "false")}}, "position": [0, 0, {{i * 10}}],
                  "components": [
                    { "type": "Receiver", "Count": {{i}}, "Other": "@game", "Partner": "@c{{(i + 1) % Courses}}",
                      "OnHitEvents": [ { "target": "@plain", "op": "SetCount", "arg": {{i}} }, { "target": "@c{{(i + 2) % Courses}}/Lane", "op": "SetActive", "arg": false } ] },
                    { "type": "Renderer", "Materials": ["$paint"] } ],
                  "children": [
                    { "name": "Lane", "children": [ { "name": "Tip", "id": "tip{{i}}" } ] },
                    { "template": "{{(i % 2 == 0 ? "red" : "blue")}}", "name": "Prop", "position": [1, 0, 0],
                      "children": [ { "name": "Inner", "components": [ { "type": "Receiver", "Count": {{100 + i}} } ] } ] } ] } }
                """);
        }
        // Red, blue and leaf each give paint a colour of their own, so what a field gets depends
        // on which of them loaded last before it was read. Red reaches leaf through inner.
        files.Write("templates/red.json", """
            { "materials": { "paint": { "color": "#FF0000" } },
              "object": { "name": "Red", "components": [ { "type": "Renderer", "Materials": ["$paint"] } ], "children": [ { "template": "inner" } ] } }
            """);
        files.Write("templates/blue.json", """
            { "materials": { "paint": { "color": "#0000FF" } },
              "object": { "name": "Blue", "components": [ { "type": "Renderer", "Materials": ["$paint"] } ], "children": [ { "template": "inner" } ] } }
            """);
        files.Write("templates/inner.json", """{ "object": { "name": "Inner", "components": [ { "type": "Receiver", "Template": "#leaf" } ] } }""");
        files.Write("templates/leaf.json", """{ "materials": { "paint": { "color": "#00FF00" } }, "object": { "name": "Leaf" } }""");
    }

    /// <summary>
    /// The two kinds of load differ in this flag alone, so a difference in the result comes from
    /// how the includes are read.
    /// </summary>
    private static SceneLoader Loader(SceneFiles files, bool atOnce) => new(files.Root, typeof(SceneFiles).Assembly) { ReadIncludesAtOnce = atOnce };

    [Fact]
    public void Courses_read_side_by_side_make_the_scene_a_reading_in_file_order_makes()
    {
        var inOrder = Loader(_files, atOnce: false).LoadScene("scene.json");
        var spreadLoader = Loader(_files, atOnce: true);
        var spread = spreadLoader.LoadScene("scene.json");

        // Without this check a loader that quietly read in file order would pass the comparison,
        // as both loads would then be the same.
        Assert.True(spreadLoader.LastLoadSpread);
        var expected = Describe(inOrder);
        var actual = Describe(spread);
        Assert.Equal(expected.Count, actual.Count);
        // Compared line by line, so that a failure shows the first line that differs.
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], actual[i]);

        // What the files say, beyond the two readings agreeing.
        var holder = spread.Roots[1].Transform;
        Assert.Equal(["Course0", "Course1", "Course2", "Plain", "Course3", "Course4", "Course5"],
            Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i)!.GameObject.Name));
        Assert.Equal([true, false], new[] { holder.GetChild(0)!.GameObject.ActiveInHierarchy, holder.GetChild(4)!.GameObject.ActiveInHierarchy });
        var course3 = holder.GetChild(4)!.GameObject;
        var receiver = course3.GetComponent<Receiver>()!;
        Assert.Same(spread.Roots[0], receiver.Other);
        // Course 3 names c4 as its partner, which is child 5 because of Plain. The file names an
        // object, and the field receives the Receiver on it.
        Assert.Same(holder.GetChild(5)!.GameObject.GetComponent<Receiver>(), receiver.Partner);
        Assert.Same(holder.GetChild(3)!.GameObject, receiver.OnHitEvents.Actions[0].Target);
        // A path after an id is walked from that object: c4, then Lane, then Tip.
        Assert.Same(holder.GetChild(5)!.GameObject.Transform.Find("Lane")!.Find("Tip"), spread.Roots[2].GetComponent<Receiver>()!.OtherTransform);
        // The course's own entry for Inner has to reach the Inner under the template: 100 + 3.
        Assert.Equal(103, course3.Transform.Find("Prop")!.Find("Inner")!.GameObject.GetComponent<Receiver>()!.Count);
        // A template's own fields read the paint as it stood when it loaded: red loaded leaf (green) on the way,
        // blue came after both; the courses' fields read it last, as blue named it.
        var course2 = holder.GetChild(2)!.GameObject;
        Assert.Equal(Color.FromBytes(0, 255, 0, 255), course2.Transform.Find("Prop")!.GameObject.GetComponent<Renderer>()!.Materials[0].Color);
        Assert.Equal(Color.FromBytes(0, 0, 255, 255), course3.Transform.Find("Prop")!.GameObject.GetComponent<Renderer>()!.Materials[0].Color);
        Assert.Equal(Color.FromBytes(0, 0, 255, 255), course3.GetComponent<Renderer>()!.Materials[0].Color);
    }

    [Fact]
    public void Courses_read_side_by_side_bind_their_actions_to_the_live_copies()
    {
        var rt = new TestRuntime();
        rt.Load(Loader(_files, atOnce: true).LoadScene("scene.json"));

        var course0 = rt.Find("Holder/Course0");
        // Course 0 sets the count on Plain to 0 and switches off the Lane of course (0 + 2).
        // Looking both up in the running scene shows that the actions reach the objects living
        // there.
        course0.GetComponent<Receiver>()!.OnHitEvents.Invoke();

        Assert.Equal(["SetCount(0)"], rt.Get<Receiver>("Holder/Plain").Received);
        Assert.False(rt.Find("Holder/Course2/Lane").ActiveSelf);
        Assert.Same(rt.Find("Holder/Course1").GetComponent<Receiver>(), course0.GetComponent<Receiver>()!.Partner);
    }

    /// <summary>A fault in one file, and where the fixture is changed to make it.</summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "not valid JSON", "courses/c3.json", "\"id\": \"c3\"", "\"id\": \"c3\" ,," },
        { "an unknown component", "courses/c3.json", "\"type\": \"Renderer\"", "\"type\": \"NoSuchThing\"" },
        { "a reference to no id", "courses/c4.json", "\"Other\": \"@game\"", "\"Other\": \"@nowhere\"" },
        { "an id of another course", "courses/c4.json", "\"id\": \"c4\"", "\"id\": \"c1\"" },
        { "an id of the scene around", "courses/c2.json", "\"id\": \"c2\"", "\"id\": \"game\"" },
        { "an id used twice in one course", "courses/c5.json", "\"id\": \"tip5\"", "\"id\": \"c5\"" },
        { "a missing template", "courses/c5.json", "\"template\": \"blue\"", "\"template\": \"green\"" },
        { "a damaged template", "templates/blue.json", "\"type\": \"Renderer\"", "\"type\": \"Renderer\", \"Mesh\": 7.5" },
        { "a value of the wrong kind", "courses/c1.json", "\"Count\": 1", "\"Count\": \"one\"" },
        { "an action on no operation", "courses/c0.json", "\"op\": \"SetCount\"", "\"op\": \"Vanish\"" },
        { "a missing include", "scene.json", "courses/c4.json", "courses/c9.json" },
        { "an include outside the content", "scene.json", "courses/c4.json", "../c4.json" },
        { "two faults, the later file's first in time", "courses/c5.json", "\"Count\": 5", "\"Count\": [5]" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_one_file_is_told_as_a_reading_in_file_order_tells_it(string fault, string file, string find, string replace)
    {
        var path = Path.Combine(_files.Root, file);
        var text = File.ReadAllText(path);
        // A text that is no longer in the file would make the replacement do nothing and leave the
        // row without its fault.
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        // This row damages c1 as well as c5. The holder lists c1 first, so the messages agree only
        // if the side-by-side reading settles on the same one of the two faults, whichever file
        // finishes first.
        if (fault.StartsWith("two faults", StringComparison.Ordinal))
        {
            var early = Path.Combine(_files.Root, "courses/c1.json");
            File.WriteAllText(early, File.ReadAllText(early).Replace("\"Count\": 1", "\"Count\": true", StringComparison.Ordinal));
        }

        var inOrder = Assert.Throws<SceneDataException>(() => Loader(_files, atOnce: false).LoadScene("scene.json"));
        var spread = Assert.Throws<SceneDataException>(() => Loader(_files, atOnce: true).LoadScene("scene.json"));

        // The text of the message is not fixed here, only that both ways of reading give the same
        // one.
        Assert.Equal(inOrder.Message, spread.Message);
    }

    /// <summary>
    /// A scene as lines: every object's name, flags and placement, every public field of every component, a reference
    /// as the path it points at, a material as its colour and the order it was first met in (so two readings that
    /// share a material in one place and not in another differ).
    /// </summary>
    private static List<string> Describe(SceneDefinition scene)
    {
        var lines = new List<string>();
        // Keyed by identity: two materials with the same name and colour still get separate
        // numbers. The one table serves roots and templates alike, so sharing between them shows
        // too.
        var materials = new Dictionary<Material, int>(ReferenceEqualityComparer.Instance);
        foreach (var root in scene.Roots) Write(root, lines, materials);
        // Sorted by name, so the order in which templates were loaded does not by itself make two
        // descriptions differ.
        foreach (var (name, template) in scene.Templates.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            lines.Add("template " + name);
            Write(template, lines, materials);
        }
        return lines;
    }

    /// <summary>
    /// Writes an object, then its components, then its children in order, so the lines follow the
    /// tree depth first. Fields are found by reflection, so a public field added to a component is
    /// compared without a change here.
    /// </summary>
    private static void Write(GameObject go, List<string> lines, Dictionary<Material, int> materials)
    {
        var t = go.Transform;
        lines.Add($"{go.Path} {go.Tag} {go.Layer} {go.ActiveSelf}/{go.ActiveInHierarchy} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
        foreach (var c in go.Components)
        {
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                lines.Add($"{go.Path}:{c.GetType().Name}.{f.Name}={Value(f.GetValue(c), materials)}");
        }
        for (int i = 0; i < t.ChildCount; i++) Write(t.GetChild(i)!.GameObject, lines, materials);
    }

    /// <summary>
    /// The order of the arms matters: a string is also a sequence and has to be caught before the
    /// list arm. Objects and components are written as paths and not entered, since partners form a
    /// circle and would never end. A material not met before gets the table's current count as its
    /// number, so the first is 0. Numbers are written with the invariant culture.
    /// </summary>
    private static string Value(object? value, Dictionary<Material, int> materials) => value switch
    {
        null => "null",
        GameObject go => "object " + go.Path,
        Transform t => "transform " + t.GameObject.Path,
        Component c => $"component {c.GameObject.Path}:{c.GetType().Name}",
        Material m => $"material {m.Name} {m.Color} #{(materials.TryGetValue(m, out var n) ? n : materials[m] = materials.Count)}",
        CustomEvents events => string.Join("; ", events.Actions.Select(a => $"{Value(a.Target, materials)}.{a.Operation}({a.Argument.Kind} {Value(a.Argument.Object, materials)}) bound={a.IsBound}")),
        string s => "\"" + s + "\"",
        System.Collections.IEnumerable list => "[" + string.Join(", ", list.Cast<object?>().Select(x => Value(x, materials))) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
