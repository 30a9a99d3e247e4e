using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Platform.Tests.Ui;

/// <summary>
/// A runtime with the interface system, scripted input and a scene built in code. Frames are 1/60 s; the
/// pointer helpers move, press and release over whole frames as a device would.
/// </summary>
public sealed class UiFixture
{
    public ScriptedInput Input { get; } = new();
    public MemoryLog Log { get; } = new();
    public GameRuntime Runtime { get; }
    public UiSystem Ui { get; }

    /// <summary>The object whose recorder the fixture's action lists call.</summary>
    public GameObject RecorderObject { get; } = new("Recorder");
    public ActionRecorder Recorder { get; }

    public UiFixture(float width = 1280, float height = 720)
    {
        Runtime = new GameRuntime(new GameServices { Log = Log, Preferences = new MemoryPreferences(), Input = Input, Seed = 1 });
        Ui = UiSystem.AddTo(Runtime);
        Ui.SetScreenSize(width, height);
        Recorder = RecorderObject.AddComponent<ActionRecorder>();
    }

    /// <summary>Adds the built objects (and the recorder) to the live scene, running their creation moments.</summary>
    public UiFixture Start(params GameObject[] roots)
    {
        var all = new List<GameObject> { RecorderObject };
        all.AddRange(roots);
        Runtime.Scene.AddRoots(all);
        return this;
    }

    /// <summary>An object with a widget of type T placed by anchors and offsets, under <paramref name="parent"/> when given.</summary>
    public static T Widget<T>(string name, GameObject? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
        where T : Widget, new()
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        var w = go.AddComponent<T>();
        w.AnchorMin = anchorMin;
        w.AnchorMax = anchorMax;
        w.OffsetMin = offsetMin;
        w.OffsetMax = offsetMax;
        return w;
    }

    /// <summary>A widget of type T with a fixed size, its top-left corner at (x, y) reference pixels of its parent's top-left.</summary>
    public static T Box<T>(string name, GameObject? parent, float x, float y, float width, float height) where T : Widget, new() =>
        Widget<T>(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(x + width, y + height));

    /// <summary>An action list calling <paramref name="operation"/> of the recorder.</summary>
    public CustomEvents Calls(string operation) => new CustomEvents().Add(RecorderObject, nameof(ActionRecorder), operation);

    /// <summary>An action list calling <paramref name="operation"/> of the recorder with a text argument.</summary>
    public CustomEvents Calls(string operation, string argument) =>
        new CustomEvents().Add(RecorderObject, nameof(ActionRecorder), operation, EventArgument.Of(argument));

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Frame() => Runtime.RunFrame(1f / 60f);

    /// <summary>Moves the pointer and runs a frame.</summary>
    public void MoveTo(float x, float y)
    {
        Input.MovePointer(new Vector2(x, y));
        Frame();
    }

    /// <summary>Moves the pointer, holds it down and runs a frame.</summary>
    public void Down(float x, float y)
    {
        Input.MovePointer(new Vector2(x, y));
        Input.SetPointer(true);
        Frame();
    }

    /// <summary>Moves the pointer, lets it go and runs a frame.</summary>
    public void Up(float x, float y)
    {
        Input.MovePointer(new Vector2(x, y));
        Input.SetPointer(false);
        Frame();
    }

    /// <summary>Presses and releases the pointer at one spot.</summary>
    public void Tap(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }

    /// <summary>The draw list as the frame ends.</summary>
    public List<UiDraw> Draws()
    {
        var list = new List<UiDraw>();
        Ui.EmitDraws(list);
        return list;
    }
}
