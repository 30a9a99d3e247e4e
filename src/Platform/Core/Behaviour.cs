using System.Collections;
using HazardSprint.Platform.Services.Audio;
using HazardSprint.Platform.Services.Device;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Services.Store;

namespace HazardSprint.Platform.Core;

/// <summary>
/// A component with moments the frame loop calls: override the ones a behaviour needs. The runtime works out
/// once per type which moments it overrides and calls only those (see <see cref="MomentTable"/>).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool InEnabledState;
    internal MomentTable? Moments;
    /// <summary>Position of this behaviour in each moment list of the scene, -1 when not listed.</summary>
    internal int UpdateSlot = -1, LateUpdateSlot = -1, FixedUpdateSlot = -1;
    /// <summary>Calls scheduled by name, made once per name: a racer put back after every hit schedules the same ones again.</summary>
    internal Dictionary<string, Action>? NamedCalls;

    /// <summary>Whether the behaviour takes part in the frame. Changing it calls the enable or disable moment.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached) GameObject.Scene?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>True when the behaviour is enabled and its object is active in the scene.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && GameObject.ActiveInHierarchy;

    /// <summary>Creation: runs once, when the object is first active in a scene.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs once, before the behaviour's first frame.</summary>
    protected internal virtual void Start() { }

    /// <summary>Runs every frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Runs every frame after every behaviour's <see cref="Update"/>.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Runs every physics step (fixed rate).</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>The behaviour became active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>The behaviour stopped being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>The object is destroyed, or its scene is discarded by a reload.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>The application is quitting normally.</summary>
    protected internal virtual void OnApplicationQuit() { }

    private IGameRuntime RunningRuntime => Runtime ?? throw new InvalidOperationException($"{this} is not in a running scene.");

    /// <summary>Game time of the running scene.</summary>
    protected GameTime Time => RunningRuntime.Time;

    /// <summary>The log.</summary>
    protected ILog Log => RunningRuntime.Log;

    /// <summary>The preferences store.</summary>
    protected IPreferences Preferences => RunningRuntime.Preferences;

    /// <summary>The input of this frame.</summary>
    protected IInput Input => RunningRuntime.Input;

    /// <summary>Random numbers.</summary>
    protected GameRandom Random => RunningRuntime.Random;

    /// <summary>Sound playback.</summary>
    protected IAudio Audio => RunningRuntime.Audio;

    /// <summary>Device services.</summary>
    protected IDevice Device => RunningRuntime.Device;

    /// <summary>The game's settings.</summary>
    protected GameSettings Settings => RunningRuntime.Settings;

    /// <summary>Starts a timed sequence; its first step runs inside this call. It can be stopped by <paramref name="name"/>.</summary>
    protected void StartSequence(string name, IEnumerator routine) => RunningRuntime.Scheduler.StartSequence(this, name, routine);

    /// <summary>Stops this behaviour's timed sequences started under <paramref name="name"/>.</summary>
    protected void StopSequence(string name) => RunningRuntime.Scheduler.StopSequence(this, name);

    /// <summary>True while this behaviour runs a sequence started under <paramref name="name"/>.</summary>
    protected bool IsSequenceRunning(string name) => RunningRuntime.Scheduler.IsRunning(this, name);

    /// <summary>Calls this behaviour's parameterless operation <paramref name="methodName"/> after a delay of game time.</summary>
    protected void Invoke(string methodName, float delaySeconds) => RunningRuntime.Scheduler.Schedule(this, methodName, delaySeconds);

    /// <summary>Copies a template object under a parent (null: the scene root); its creation moments run at once if it is active.</summary>
    protected GameObject Instantiate(GameObject template, Transform? parent = null) => RunningRuntime.Scene.Instantiate(template, parent);

    /// <summary>Destroys an object at the end of the frame in which <paramref name="delaySeconds"/> of game time have passed.</summary>
    protected void Destroy(GameObject target, float delaySeconds = 0f) => RunningRuntime.Scene.Destroy(target, delaySeconds);

    /// <summary>The first active behaviour or component of type T in the scene, or null.</summary>
    protected T? FindObjectOfType<T>() where T : class => RunningRuntime.Scene.FindObjectOfType<T>();
}
