/*
 * Checks the action lists a component holds in a field: how an action is bound to a target and an
 * operation, how a list runs, and how a bad action is refused. Most tests write a scene as JSON
 * through SceneFiles, load it into TestRuntime, invoke the button's list and read what the
 * receivers noted in Received; others build the list with Add. A bad action in JSON fails while
 * the file is loaded, and one built in code fails in Add. An exception thrown by an operation
 * during Invoke is logged instead and does not stop the list.
 */
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Core;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so no case sees the
/// scene files or the runtime of another.
/// </summary>
public sealed class CustomEventsTests : IDisposable
{
    private readonly SceneFiles _files = new();
    private readonly TestRuntime _rt = new();

    public void Dispose() => _files.Dispose();

    /// <summary>A scene with a "Button" whose receiver's OnHitEvents holds <paramref name="actionsJson"/>, a "Target" and an "Other" with a "Tip".</summary>
    private void LoadButton(string actionsJson)
    {
        _files.WriteScene($$"""
            [
              { "name": "Button", "id": "button", "components": [ { "type": "Receiver", "OnHitEvents": {{actionsJson}} } ] },
              { "name": "Target", "id": "target", "components": [ { "type": "Receiver" } ] },
              { "name": "Other", "id": "other", "components": [ { "type": "Receiver" } ], "children": [ { "name": "Tip" } ] },
              { "name": "Plain", "id": "plain" }
            ]
            """);
        _rt.Load(_files.Load());
    }

    /// <summary>
    /// Looked up in the live scene at each use, so a scene must have been loaded first.
    /// </summary>
    private CustomEvents ButtonEvents => _rt.Get<Receiver>("Button").OnHitEvents;

    private List<string> TargetReceived => _rt.Get<Receiver>("Target").Received;

    [Theory]
    [InlineData("Ping", null, "Ping()")]
    [InlineData("SetFlag", "true", "SetFlag(True)")]
    [InlineData("SetFlag", "false", "SetFlag(False)")]
    [InlineData("SetCount", "7", "SetCount(7)")]
    [InlineData("SetCount", "-3", "SetCount(-3)")]
    [InlineData("SetSpeed", "2.5", "SetSpeed(2.5)")]
    [InlineData("SetSpeed", "4", "SetSpeed(4)")]
    [InlineData("SetTitle", "\"Go!\"", "SetTitle(Go!)")]
    [InlineData("SetTitle", "\"\"", "SetTitle()")]
    [InlineData("SetTarget", "\"@other\"", "SetTarget(Other)")]
    [InlineData("SetTarget", "\"@other/Tip\"", "SetTarget(Tip)")]
    [InlineData("SetPlace", "\"@other\"", "SetPlace(Other)")]
    [InlineData("SetPartner", "\"@other\"", "SetPartner(Other)")]
    public void An_action_calls_its_operation_with_its_fixed_argument(string operation, string? argJson, string expected)
    {
        // For 7 this gives the text , "arg": 7 and for null nothing, which selects the operation
        // without a parameter.
        var arg = argJson is null ? "" : $", \"arg\": {argJson}";
        LoadButton($$"""[ { "target": "@target", "component": "Receiver", "op": "{{operation}}"{{arg}} } ]""");

        ButtonEvents.Invoke();
        // A second run shows that the argument stays fixed and that running does not use up the
        // list.
        ButtonEvents.Invoke();

        Assert.Equal([expected, expected], TargetReceived);
        Assert.Empty(_rt.Errors);
    }

    [Fact]
    public void An_object_argument_is_the_live_object_of_the_loaded_scene()
    {
        LoadButton("""[ { "target": "@target", "op": "SetTarget", "arg": "@other" } ]""");
        var action = Assert.Single(ButtonEvents.Actions);

        // Same, not Equal: the references must have been moved from the parsed objects to their
        // live copies.
        Assert.Same(_rt.Find("Other"), action.Argument.Object);
        Assert.Same(_rt.Find("Target"), action.Target);
    }

    [Fact]
    public void Actions_run_once_each_in_list_order()
    {
        // The last action has no "target" and so falls on the object that holds the list. Each
        // receiver notes its own calls, so this shows the order within one receiver; the order
        // across objects needs a shared log, as in the next test.
        LoadButton("""
            [ { "target": "@target", "op": "SetCount", "arg": 1 },
              { "target": "@other", "op": "Ping" },
              { "target": "@target", "op": "Ping" },
              { "target": "@target", "op": "SetCount", "arg": 2 },
              { "op": "SetTitle", "arg": "self" } ]
            """);

        ButtonEvents.Invoke();

        Assert.Equal(["SetCount(1)", "Ping()", "SetCount(2)"], TargetReceived);
        Assert.Equal(["Ping()"], _rt.Get<Receiver>("Other").Received);
        Assert.Equal(["SetTitle(self)"], _rt.Get<Receiver>("Button").Received);
    }

    [Fact]
    public void Lists_built_in_code_are_copied_with_the_scene_and_run_in_order_across_objects()
    {
        var calls = new CallLog();
        var a = TestRuntime.Recorded("A", calls);
        var b = TestRuntime.Recorded("B", calls);
        var button = TestRuntime.Object("Button");
        // The list points at objects of the parsed scene, and loading has to redirect it to their
        // copies. "GameObject" in place of a component name addresses the object itself.
        button.AddComponent<Receiver>().OnHitEvents
            .Add(a, nameof(Recorder), nameof(Recorder.Mark), EventArgument.Of("1"))
            .Add(b, nameof(Recorder), nameof(Recorder.Mark), EventArgument.Of("2"))
            .Add(a, nameof(Recorder), nameof(Recorder.Ping))
            .Add(b, "GameObject", "SetActive", EventArgument.Of(false));
        _rt.Load(a, b, button);
        // Drops whatever the load recorded, leaving the effects of the actions.
        calls.Clear();

        ButtonEvents.Invoke();

        // SetActive records nothing itself; B.OnDisable is its trace, and it comes last because
        // that action is last in the list.
        Assert.Equal(["A.Mark(1)", "B.Mark(2)", "A.Ping", "B.OnDisable"], calls.Take());
        Assert.False(_rt.Find("B").ActiveSelf);
        Assert.True(b.ActiveSelf); // the parsed scene is untouched
    }

    [Fact]
    public void SetActive_actions_deactivate_and_activate_objects_with_their_moments()
    {
        var calls = new CallLog();
        // The first action names "GameObject" and the second names no component; SetActive is
        // found on the object either way.
        _files.WriteScene("""
            [
              { "name": "Button", "components": [ { "type": "Receiver", "OnHitEvents": [
                  { "target": "@door", "component": "GameObject", "op": "SetActive", "arg": false },
                  { "target": "@lamp", "op": "SetActive", "arg": true } ] } ] },
              { "name": "Door", "id": "door", "components": [ { "type": "Recorder", "Label": "Door" } ] },
              { "name": "Lamp", "id": "lamp", "active": false, "components": [ { "type": "Recorder", "Label": "Lamp" } ] }
            ]
            """);
        _rt.Load(_files.Load());
        // JSON cannot carry the log, so it is handed to the live recorders after the load. Moments
        // the door had during the load are therefore not in it.
        _rt.Get<Recorder>("Door").Calls = calls;
        _rt.Get<Recorder>("Lamp").Calls = calls;

        ButtonEvents.Invoke();

        // The lamp was loaded inactive, so its Awake waits for this first activation and comes
        // before OnEnable.
        Assert.Equal(["Door.OnDisable", "Lamp.Awake", "Lamp.OnEnable"], calls.Take());
        Assert.False(_rt.Find("Door").ActiveSelf);
        Assert.True(_rt.Find("Lamp").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData(null)]
    public void An_empty_list_does_nothing(string? actionsJson)
    {
        // Null leaves the field out of the JSON altogether. Both forms must give a list with no
        // actions, so Invoke needs no null check.
        _files.WriteScene(actionsJson is null
            ? """[ { "name": "Button", "components": [ { "type": "Receiver" } ] } ]"""
            : $$"""[ { "name": "Button", "components": [ { "type": "Receiver", "OnHitEvents": {{actionsJson}} } ] } ]""");
        _rt.Load(_files.Load());

        ButtonEvents.Invoke();

        Assert.Equal(0, ButtonEvents.Count);
        Assert.Empty(_rt.Get<Receiver>("Button").Received);
        Assert.Empty(_rt.Log.Lines);
    }

    [Theory]
    [InlineData("Fail", null, "action Receiver.Fail on '/Target' failed: InvalidOperationException: the receiver refused")]
    [InlineData("Refuse", "\"@other\"", "action Receiver.Refuse on '/Target' failed: InvalidOperationException: the receiver refused Other")]
    public void A_failing_action_is_logged_and_the_rest_still_run(string operation, string? argJson, string expectedError)
    {
        var arg = argJson is null ? "" : $", \"arg\": {argJson}";
        // The failing action stands between two good ones, so the second SetCount shows that the
        // list goes on.
        LoadButton($$"""
            [ { "target": "@target", "op": "SetCount", "arg": 1 },
              { "target": "@target", "component": "Receiver", "op": "{{operation}}"{{arg}} },
              { "target": "@target", "op": "SetCount", "arg": 2 } ]
            """);

        ButtonEvents.Invoke();

        Assert.Equal(["SetCount(1)", "SetCount(2)"], TargetReceived);
        // One error line for one failure, naming the component, the operation, the target's path
        // and the exception with its message.
        Assert.Equal(expectedError, Assert.Single(_rt.Log.LinesAt(LogLevel.Error)).Message);
    }

    /// <summary>
    /// The presence of "arg" decides whether an operation with one parameter or with none is
    /// sought: Ping with 3 and SetCount without a value both fail, though both names exist. Once
    /// the operation is found, its parameter decides which JSON values fit, so 2.5 is refused for
    /// the whole number of SetCount. The wording also depends on whether a component was named: "a
    /// Receiver" or "any component".
    /// </summary>
    [Theory]
    [InlineData("""{ "target": "@target", "component": "Receiver", "op": "Explode" }""", "a Receiver on '/Target' has no public operation Explode()")]
    [InlineData("""{ "target": "@target", "op": "Explode" }""", "any component on '/Target' has no public operation Explode()")]
    [InlineData("""{ "target": "@target", "op": "Explode", "arg": 3 }""", "no operation .Explode with one parameter on '/Target'")]
    [InlineData("""{ "target": "@target", "op": "Ping", "arg": 3 }""", "no operation .Ping with one parameter on '/Target'")]
    [InlineData("""{ "target": "@target", "op": "SetCount" }""", "any component on '/Target' has no public operation SetCount()")]
    [InlineData("""{ "target": "@target", "component": "Nope", "op": "Ping" }""", "'/Target' has no Nope component")]
    [InlineData("""{ "target": "@plain", "component": "GameObject", "op": "Destroy" }""", "objects offer only SetActive(bool), not Destroy()")]
    [InlineData("""{ "target": "@plain", "component": "GameObject", "op": "SetActive" }""", "objects offer only SetActive(bool), not SetActive()")]
    [InlineData("""{ "target": "@ghost", "op": "Ping" }""", "no object with id 'ghost'")]
    [InlineData("""{ "target": "@target" }""", "an action needs an \"op\"")]
    [InlineData("""{ "target": "@target", "op": "SetCount", "arg": "seven" }""", "the argument of SetCount on '/Target' must be a whole number, not \"seven\"")]
    [InlineData("""{ "target": "@target", "op": "SetCount", "arg": 2.5 }""", "the argument of SetCount on '/Target' must be a whole number, not 2.5")]
    [InlineData("""{ "target": "@target", "op": "SetFlag", "arg": 1 }""", "the argument of SetFlag on '/Target' must be true or false, not 1")]
    [InlineData("""{ "target": "@target", "op": "SetSpeed", "arg": "fast" }""", "the argument of SetSpeed on '/Target' must be a number, not \"fast\"")]
    [InlineData("""{ "target": "@target", "op": "SetTitle", "arg": 5 }""", "the argument of SetTitle on '/Target' must be a text, not 5")]
    [InlineData("""{ "target": "@plain", "op": "SetActive", "arg": "yes" }""", "the argument of SetActive on '/Plain' must be true or false, not \"yes\"")]
    [InlineData("""{ "target": "@target", "op": "SetTarget", "arg": 5 }""", "expected a reference such as \"@id\"")]
    [InlineData("""{ "target": "@target", "op": "SetPartner", "arg": "@plain" }""", "'/Plain' has no Receiver for SetPartner")]
    public void A_bad_action_is_refused_at_load_naming_file_object_and_field(string actionJson, string expected)
    {
        // The button sits below a parent so that the expected path shows the whole way from the
        // root. A valid action comes first, so the bad one must be found later in the list too.
        _files.WriteScene($$"""
            [
              { "name": "Track", "children": [
                { "name": "Button", "components": [ { "type": "Receiver", "OnHitEvents": [ { "target": "@target", "op": "Ping" }, {{actionJson}} ] } ] } ] },
              { "name": "Target", "id": "target", "components": [ { "type": "Receiver" } ] },
              { "name": "Plain", "id": "plain" }
            ]
            """);

        // The refusal comes from loading the files; no runtime is involved and no action has run.
        var e = Assert.Throws<SceneDataException>(() => _files.Load());

        Assert.Equal("scene.json", e.File);
        Assert.Equal("/Track/Button", e.ObjectPath);
        Assert.Equal("OnHitEvents", e.Field);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("scene.json: /Track/Button field 'OnHitEvents': ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Attribute values must be constants, so the rows carry the kind and the argument is made from
    /// it below.
    /// </summary>
    [Theory]
    [InlineData("Explode", EventArgumentKind.None, "a Receiver on '/Target' has no public operation Explode()")]
    [InlineData("SetCount", EventArgumentKind.String, "a Receiver on '/Target' has no public operation SetCount(string)")]
    [InlineData("SetTitle", EventArgumentKind.Int, "a Receiver on '/Target' has no public operation SetTitle(int)")]
    [InlineData("SetTarget", EventArgumentKind.Float, "a Receiver on '/Target' has no public operation SetTarget(float)")]
    public void A_list_built_in_code_refuses_an_operation_it_cannot_bind(string operation, EventArgumentKind kind, string expected)
    {
        var target = TestRuntime.Object("Target");
        target.AddComponent<Receiver>();
        // The kind alone matters, as it picks the parameter type to look for: a text given to
        // SetCount looks for SetCount(string). Nothing is converted, so SetTitle does not accept
        // the number 1.
        var argument = kind switch
        {
            EventArgumentKind.String => EventArgument.Of("x"),
            EventArgumentKind.Int => EventArgument.Of(1),
            EventArgumentKind.Float => EventArgument.Of(1f),
            _ => EventArgument.None,
        };

        // Add itself throws, so a wrong name shows where the list is built. There is no file to
        // name, hence the plain exception and a message without a prefix.
        var e = Assert.Throws<InvalidOperationException>(() => new CustomEvents().Add(target, nameof(Receiver), operation, argument));

        Assert.Equal(expected, e.Message);
    }
}
