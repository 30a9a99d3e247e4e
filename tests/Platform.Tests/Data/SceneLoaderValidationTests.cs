/*
 * Checks that faulty scene data stops the load with a SceneDataException naming the file, the
 * object path, the field and the reason. Most cases pass one broken entry to WriteRacer, which
 * places it under Track in an otherwise valid scene, and then compare the exception's properties
 * and part of its message. No runtime is involved: the failure has to come from Load on
 * SceneFiles, and the one test that loads successfully reads its values straight from the
 * definition. The path rule for content files is also tested directly, through
 * ContentPath.StaysInside.
 */
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Data;

public sealed class SceneLoaderValidationTests : IDisposable
{
    private readonly SceneFiles _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>Track / Racer carries the entry under test; Plain and a Coin template exist for references.</summary>
    private void WriteRacer(string racerJson)
    {
        // The template is written on each call so that a row can refer to "#Coin"; "#Ghost" has no
        // such file and must fail.
        _files.Write("templates/Coin.json", """{ "object": { "name": "Coin", "components": [ { "type": "Receiver" } ] } }""");
        _files.WriteScene($$"""
            [
              { "name": "Track", "id": "track", "children": [ {{racerJson}} ] },
              { "name": "Plain", "id": "plain" }
            ]
            """);
    }

    /// <summary>
    /// The text follows a comma, so it must hold at least one complete "key": value pair.
    /// </summary>
    private static string Component(string fieldsJson) =>
        $$"""{ "name": "Racer", "components": [ { "type": "Receiver", {{fieldsJson}} } ] }""";

    /// <summary>
    /// Each row holds a single fault, so the field to be named is unambiguous. Values are not
    /// converted to fit: 2.5 is not cut to an Int32, 1 is not true, and 5 is not a text. Received
    /// exists on Receiver but is still refused, so being a member is not enough to be a scene
    /// field. A component without a "type" is reported under the very key it lacks.
    /// </summary>
    [Theory]
    // Component types and fields.
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Nope" } ] }""", "type", "unknown component type 'Nope'")]
    [InlineData("""{ "name": "Racer", "components": [ { "Count": 1 } ] }""", "type", "a component entry needs a \"type\"")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": 5 } ] }""", "type", "expected a text")]
    [InlineData("""{ "name": "Racer", "components": { "type": "Receiver" } }""", "components", "expected a list")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Nonsense": 1 } ] }""", "Nonsense", "Receiver has no scene field of that name")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Received": [] } ] }""", "Received", "Receiver has no scene field of that name")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "enabled": 3 } ] }""", "enabled", "expected true or false")]
    // References.
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Other": "@ghost" } ] }""", "Other", "no object with id 'ghost'")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Other": "@track/Nope" } ] }""", "Other", "'/Track' has no descendant 'Nope'")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Other": "track" } ] }""", "Other", "'track' is not a reference")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Other": 3 } ] }""", "Other", "expected a reference such as \"@id\"")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Partner": "@plain" } ] }""", "Partner", "'/Plain' has no Receiver")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Template": "#Ghost" } ] }""", "Template", "no template 'Ghost' (templates/Ghost.json is missing)")]
    // Value types.
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Count": "seven" } ] }""", "Count", "cannot read \"seven\" as Int32")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Count": 2.5 } ] }""", "Count", "cannot read 2.5 as Int32")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Flag": 1 } ] }""", "Flag", "cannot read 1 as Boolean")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Speed": "fast" } ] }""", "Speed", "expected a number, not \"fast\"")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Title": 5 } ] }""", "Title", "expected a text")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Offset": [1, 2] } ] }""", "Offset", "expected an array of 3 numbers")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Offset": ["a", 0, 0] } ] }""", "Offset", "expected a number, not \"a\"")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Mode": "Flying" } ] }""", "Mode", "'Flying' is not one of Idle, Racing, Finished")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Numbers": "1, 2" } ] }""", "Numbers", "cannot read \"1, 2\" as Int32[]")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Names": ["a", 1] } ] }""", "Names", "expected a text")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "OnHitEvents": { "op": "Ping" } } ] }""", "OnHitEvents", "an action list is an array")]
    // The object's own properties.
    [InlineData("""{ "name": "Racer", "colour": "red" }""", "colour", "unknown object property")]
    [InlineData("""{ "name": "Racer", "layer": "front" }""", "layer", "cannot read \"front\" as the object's layer")]
    [InlineData("""{ "name": "Racer", "active": 1 }""", "active", "cannot read 1 as the object's active")]
    [InlineData("""{ "name": "Racer", "tag": 5 }""", "tag", "cannot read 5 as the object's tag")]
    [InlineData("""{ "name": "Racer", "position": [1, 2] }""", "position", "expected an array of 3 numbers")]
    [InlineData("""{ "name": "Racer", "position": [1, "2", 3] }""", "position", "expected a number, not \"2\"")]
    [InlineData("""{ "name": "Racer", "rotation": "up" }""", "rotation", "expected an array of 3 numbers")]
    [InlineData("""{ "name": "Racer", "scale": "big" }""", "scale", "expected an array of 3 numbers")]
    [InlineData("""{ "name": "Racer", "children": { "name": "Kid" } }""", "children", "expected a list")]
    public void A_bad_entry_fails_the_load_naming_file_object_path_and_field(string racerJson, string field, string expected)
    {
        WriteRacer(racerJson);

        var e = Assert.Throws<SceneDataException>(() => _files.Load());

        Assert.Equal("scene.json", e.File);
        Assert.Equal("/Track/Racer", e.ObjectPath);
        Assert.Equal(field, e.Field);
        // Fixes the whole start of the message, for example "scene.json: /Track/Racer field
        // 'Count': ", while the reason after it is only searched for a fragment, so its wording
        // can grow without breaking the rows.
        Assert.StartsWith($"scene.json: /Track/Racer field '{field}': ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The number rows fail for different reasons: 1e999 is too large even for a double, -1e39
    /// passes the float limit of about 3.4e38, and 2000000 fits a float easily but exceeds the
    /// loader's own limit. The same check must reach vectors, nested point lists, action arguments
    /// and the object's own placement. In the path rows, "ui/../../secret.png" enters one folder
    /// and climbs two, so it ends above the content folder.
    /// </summary>
    [Theory]
    // Numbers beyond a float's range, or far beyond any course: a race that never ends, a point physics cannot place.
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Speed": 1e999 } ] }""", "Speed", "1e999 is out of range")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Speed": -1e39 } ] }""", "Speed", "-1e39 is out of range")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Speed": 2000000 } ] }""", "Speed", "2000000 is out of range")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Offset": [0, 1e999, 0] } ] }""", "Offset", "1e999 is out of range")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "PathCreator", "Points": [[0, 0, 0], [0, 0, 1e999]] } ] }""", "Points", "1e999 is out of range")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "OnHitEvents": [ { "op": "SetSpeed", "arg": 1e999 } ] } ] }""", "OnHitEvents", "1e999 is out of range")]
    [InlineData("""{ "name": "Racer", "position": [1e999, 0, 0] }""", "position", "1e999 is out of range")]
    [InlineData("""{ "name": "Racer", "scale": 1e999 }""", "scale", "1e999 is out of range")]
    // Files outside the content folder.
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Image", "Picture": "../../../../etc/passwd" } ] }""", "Picture", "'../../../../etc/passwd' is not a file inside the content folder")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Image", "Picture": "/etc/passwd" } ] }""", "Picture", "'/etc/passwd' is not a file inside the content folder")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Button", "Picture": "ui/../../secret.png" } ] }""", "Picture", "is not a file inside the content folder")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "AudioSource", "Clip": "../../../etc/passwd" } ] }""", "Clip", "is not a file inside the content folder")]
    [InlineData("""{ "name": "Racer", "components": [ { "type": "Receiver", "Template": "#../../outside" } ] }""", "Template", "is not a file inside the content folder")]
    [InlineData("""{ "name": "Racer", "children": [ { "include": "../outside.json" } ] }""", "include", "'../outside.json' is not a file inside the content folder")]
    public void A_number_out_of_range_or_a_file_outside_the_content_fails_the_load_naming_file_and_field(string racerJson, string field, string expected)
    {
        WriteRacer(racerJson);
        // A file the damaged entries point at, just outside the content folder.
        File.WriteAllText(Path.Combine(_files.Root, "..", "outside.json"), """{ "name": "Outside" }""");

        var e = Assert.Throws<SceneDataException>(() => _files.Load());

        // The object path is not compared, since the include row fails on an unnamed child of
        // Racer while the others fail on Racer itself.
        Assert.Equal("scene.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// No files are created for these names, so the answer comes from the text. "a/./b/../c.png"
    /// goes down to a/b, back to a and never rises above the start, whereas "a/../../icon.png" ends
    /// one level above it. Backslashes count as separators, rooted and drive names are refused, and
    /// an empty name or "." names no file inside the folder.
    /// </summary>
    [Theory]
    [InlineData("pictures/icon.png", true)]
    [InlineData("a/./b/../c.png", true)]
    [InlineData("../icon.png", false)]
    [InlineData("a/../../icon.png", false)]
    [InlineData("a\\..\\..\\icon.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:icon.png", false)]
    [InlineData("", false)]
    [InlineData(".", false)]
    public void A_content_file_stays_inside_its_folder(string name, bool inside)
    {
        Assert.Equal(inside, ContentPath.StaysInside(name));
    }

    /// <summary>
    /// Most rows expect the parent's path, /Track, because the entry fails before it has a name to
    /// add. The duplicate id is found once the name is known, so that row expects /Track/Racer. The
    /// list "[ 1 ]" is no object at all and has no property to blame, hence the null field.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": 5 }""", "/Track", "name", "expected a text")]
    [InlineData("""{ "name": "Racer", "id": "track" }""", "/Track/Racer", "id", "id 'track' is used twice")]
    [InlineData("""{ "template": "Ghost" }""", "/Track", "template", "no template 'Ghost' (templates/Ghost.json is missing)")]
    [InlineData("""{ "template": 3 }""", "/Track", "template", "expected a text")]
    [InlineData("""{ "include": "parts/none.json" }""", "/Track", "include", "no file 'parts/none.json'")]
    [InlineData("[ 1 ]", "/Track", null, "an object entry must be a JSON object")]
    public void A_bad_object_entry_fails_the_load_naming_where_it_is(string racerJson, string path, string? field, string expected)
    {
        WriteRacer(racerJson);

        var e = Assert.Throws<SceneDataException>(() => _files.Load());

        Assert.Equal(path, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row breaks off before its brackets close, so the JSON parser fails and the message
    /// gives its line. The other two are valid JSON, but "objects" is missing or is not a list.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", } ", "not valid JSON (line 1")]
    [InlineData("{ \"things\": [] }", "a scene file needs an \"objects\" list")]
    [InlineData("{ \"objects\": {} }", "a scene file needs an \"objects\" list")]
    public void A_file_that_is_not_a_scene_fails_the_load(string json, string expected)
    {
        // Written directly instead of through WriteScene, which takes just the object list and so
        // could not produce a wrong top level.
        _files.Write("scene.json", json);

        var e = Assert.Throws<SceneDataException>(() => _files.Load());

        Assert.Equal("scene.json", e.File);
        // No object has been reached yet, so the path is the bare root.
        Assert.Equal("/", e.ObjectPath);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fault_inside_a_template_names_the_template_file_and_its_object()
    {
        _files.Write("templates/Hammer.json", """
            { "object": { "name": "Hammer", "children": [ { "name": "Head", "components": [ { "type": "Receiver", "Count": true } ] } ] } }
            """);
        _files.WriteScene("""[ { "name": "Course", "children": [ { "template": "Hammer" } ] } ]""");

        var e = Assert.Throws<SceneDataException>(() => _files.Load());

        // A template is read on its own, so the path starts at the template's root and leaves out
        // Course, the object that uses it.
        Assert.Equal("templates/Hammer.json", e.File);
        Assert.Equal("/Hammer/Head", e.ObjectPath);
        Assert.Equal("Count", e.Field);
    }

    [Fact]
    public void A_fault_inside_an_included_file_names_that_file()
    {
        _files.Write("parts/lamp.json", """{ "object": { "name": "Lamp", "components": [ { "type": "Receiver", "Speed": [] } ] } }""");
        _files.WriteScene("""[ { "name": "Street", "children": [ { "include": "parts/lamp.json" } ] } ]""");

        var e = Assert.Throws<SceneDataException>(() => _files.Load());

        Assert.Equal("parts/lamp.json", e.File);
        // An included object is read in its place in the scene, so the path runs on from Street
        // even though the file named is the included one. This is the opposite of the template
        // case.
        Assert.Equal("/Street/Lamp", e.ObjectPath);
        Assert.Equal("Speed", e.Field);
    }

    [Fact]
    public void A_template_that_contains_itself_is_refused()
    {
        // Reading Loop meets "Loop" again before the first reading is finished. The load must
        // notice this, or it would recurse without end. The file named is the one holding the
        // inner mention, not the scene that started it.
        _files.Write("templates/Loop.json", """{ "object": { "name": "Loop", "children": [ { "template": "Loop" } ] } }""");
        _files.WriteScene("""[ { "template": "Loop" } ]""");

        var e = Assert.Throws<SceneDataException>(() => _files.Load());

        Assert.Contains("template 'Loop' includes itself", e.Message, StringComparison.Ordinal);
        Assert.Equal("templates/Loop.json", e.File);
    }

    [Fact]
    public void A_list_field_can_be_read_from_a_file_of_its_own()
    {
        // The leading comment line shows that list files may contain // comments, which strict
        // JSON does not allow.
        _files.Write("lists/names.json", "// the racers' names\n[ \"Blaze\", \"Splash\" ]");
        _files.Write("lists/numbers.json", "[ 3, 1, 4 ]");
        // An object with "include" stands where the list would be, and the file it names holds
        // just the bare array.
        WriteRacer(Component("\"Names\": { \"include\": \"lists/names.json\" }, \"Numbers\": { \"include\": \"lists/numbers.json\" }"));

        // Despite its name, this is the definition of the whole scene; its first root is Track, so
        // Racer is looked up below it.
        var racer = _files.Load();

        var receiver = racer.Roots[0].Transform.Find("Racer")!.GameObject.GetComponent<Receiver>()!;
        Assert.Equal(["Blaze", "Splash"], receiver.Names);
        Assert.Equal([3, 1, 4], receiver.Numbers);
    }

    /// <summary>
    /// The blame depends on where the mistake lies: a missing list is reported against scene.json,
    /// which asked for it, and a wrong element against the list file itself. The field is Names in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData("lists/none.json", null, "scene.json", "no file 'lists/none.json'")]
    [InlineData("lists/bad.json", "[ \"Blaze\", 7 ]", "lists/bad.json", "expected a text")]
    public void A_list_file_that_is_missing_or_wrong_fails_the_load_naming_the_file(string include, string? content, string file, string expected)
    {
        // Null content means the file is deliberately left unwritten, which sets up the
        // missing-file row.
        if (content is not null) _files.Write(include, content);
        // Doubled braces come out as single ones here, giving "Names": { "include":
        // "lists/none.json" } for the first row.
        WriteRacer(Component($"\"Names\": {{ \"include\": \"{include}\" }}"));

        var e = Assert.Throws<SceneDataException>(() => _files.Load());

        Assert.Equal(file, e.File);
        Assert.Equal("Names", e.Field);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
