using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Animation;

/// <summary>
/// The animation controller: named states, each playing a clip of keyed local position, rotation and scale
/// tracks of this object or its descendants, with events that call operations on this object's behaviours, and
/// transitions driven by bool and float parameters or by the end of a clip. Advanced by the runtime's
/// <see cref="AnimatorSystem"/> after the behaviours' updates, in scaled game time times <see cref="Speed"/>.
/// Each event fires exactly once each time the playback crosses it, however long the frame. A disabled animator
/// holds its pose; when enabled again it starts over from its default state unless <see cref="KeepStateOnDisable"/>.
/// The states are shared by every copy of an animator (a template's racers and hazards all play the same data);
/// what an animator finds when it binds them, its transforms and receivers, it keeps to itself.
/// </summary>
public partial class Animator : Behaviour
{
    /// <summary>Playback speed: 1 is normal, 0 freezes the animation in place (no time, events or transitions).</summary>
    public float Speed = 1f;

    /// <summary>The state entered first; empty: the first state.</summary>
    public string DefaultState = "";

    /// <summary>Whether an animator enabled again carries on where it was rather than restarting its default state.</summary>
    public bool KeepStateOnDisable;

    /// <summary>The parameters and their starting values. Parameters set or read by name need not be listed.</summary>
    public List<AnimatorParameter> Parameters = new();

    /// <summary>The states.</summary>
    public List<AnimatorState> States = new();

    /// <summary>Slot in the animation system's list, -1 when not taking part.</summary>
    internal int SystemSlot = -1;

    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private float[] _values = new float[8];
    private int _valueCount;
    private AnimatorSystem? _system;
    private bool _isBound;
    /// <summary>Per state, what this animator found for it when binding; indexed like <see cref="States"/>.</summary>
    private BoundState[] _bound = Array.Empty<BoundState>();
    private bool _enabledBefore;
    private int _current = -1;
    private double _time;
    /// <summary>True until the first step of a newly entered state, so events at its very start fire too.</summary>
    private bool _fresh;
    /// <summary>Bumped on every change of state, so a step can tell that an event moved the animator elsewhere.</summary>
    private int _stateVersion;

    /// <summary>Name of the state being played, or empty when there is none.</summary>
    public string CurrentStateName
    {
        get
        {
            EnsureBound();
            return _current >= 0 ? States[_current].Name : "";
        }
    }

    /// <summary>Seconds played in the current state (within one loop for a looping clip).</summary>
    public float StateTime
    {
        get
        {
            EnsureBound();
            return (float)_time;
        }
    }

    /// <summary>True when the state being played has that name.</summary>
    public bool IsInState(string stateName) => CurrentStateName == stateName;

    /// <summary>True when the animator has a state of that name.</summary>
    public bool HasState(string stateName)
    {
        EnsureBound();
        return _stateIndex.ContainsKey(stateName);
    }

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => SetFloat(name, value ? 1f : 0f);

    /// <summary>A bool parameter; false when there is none of that name.</summary>
    public bool GetBool(string name) => GetFloat(name) != 0f;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value)
    {
        EnsureBound();
        _values[ParameterSlot(name)] = value;
    }

    /// <summary>A float parameter; 0 when there is none of that name.</summary>
    public float GetFloat(string name)
    {
        EnsureBound();
        return _parameterIndex.TryGetValue(name, out int i) ? _values[i] : 0f;
    }

    /// <summary>Plays a state from its start; playing the state already playing changes nothing. An unknown name is logged.</summary>
    public void Play(string stateName)
    {
        EnsureBound();
        int index = FindState(stateName);
        if (index < 0 || index == _current) return;
        Enter(index);
    }

    /// <summary>Plays a state from a point of its clip (0 start, 1 end), also when it is the state already playing.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        EnsureBound();
        int index = FindState(stateName);
        if (index < 0) return;
        Enter(index);
        float t = Math.Clamp(normalizedTime, 0f, 1f);
        if (t > 0f)
        {
            _time = t * _bound[index].Duration;
            _fresh = false;
        }
    }

    /// <summary>Finds the tracks' transforms and the events' receivers again (after adding children or behaviours).</summary>
    public void Rebind()
    {
        _isBound = false;
        EnsureBound();
    }

    /// <inheritdoc />
    protected internal override void Awake() => EnsureBound();

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        EnsureBound();
        if (_enabledBefore && !KeepStateOnDisable) EnterDefault();
        _enabledBefore = true;
        var runtime = Runtime;
        if (runtime is null) return;
        _system = AnimatorSystem.Of(runtime);
        _system.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>Advances the animation by <paramref name="deltaTime"/> seconds of game time and writes the pose.</summary>
    internal void Step(float deltaTime)
    {
        EnsureBound();
        if (_current < 0) return;
        float dt = deltaTime * Speed * States[_current].Speed;
        if (dt > 0f)
        {
            TakeParameterTransition();
            // An event that disabled the animator leaves the pose as it was; one that played a state shows its start.
            if (!Advance(dt) && (!IsActiveAndEnabled || _current < 0)) return;
        }
        Sample();
    }

    /// <summary>Plays the current state on by <paramref name="dt"/>; false when an event moved the animator elsewhere or stopped it.</summary>
    private bool Advance(float dt)
    {
        var clip = States[_current].Clip;
        var bound = _bound[_current];
        float length = bound.Duration;
        int version = _stateVersion;
        double from = _time;
        double to = from + dt;
        bool inclusive = _fresh;
        _fresh = false;

        if (clip.Loop && length > 0f)
        {
            long cycles = (long)Math.Floor(to / length);
            double rest = to - cycles * length;
            if (rest < 0) rest = to - --cycles * length;
            else if (rest >= length) rest = to - ++cycles * length;

            // The current state's time is always within one loop, so playback runs from 'from' in loop 0
            // to 'rest' in loop 'cycles'; every event time in between fires once, in order.
            if (cycles == 0)
            {
                if (!Fire(clip, bound, from, rest, inclusive, version)) return false;
            }
            else
            {
                if (!Fire(clip, bound, from, length, inclusive, version)) return false;
                // Whole loops skipped by a long frame; bounded so a tiny clip cannot stall the frame.
                long whole = Math.Min(cycles - 1, 1000);
                for (long k = 0; k < whole; k++)
                {
                    if (!Fire(clip, bound, 0, length, true, version)) return false;
                }
                if (!Fire(clip, bound, 0, rest, true, version)) return false;
            }
            _time = rest;
            return true;
        }

        double end = Math.Min(to, length);
        if (end > from || inclusive)
        {
            if (!Fire(clip, bound, from, end, inclusive, version)) return false;
        }
        _time = end;
        if (to >= length) TakeEndTransition();
        return true;
    }

    /// <summary>Fires the events of <paramref name="clip"/> with from &lt; time &lt;= to (from &lt;= time when inclusive).</summary>
    private bool Fire(AnimationClip clip, BoundState bound, double from, double to, bool inclusive, int version)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            double t = e.Time;
            if (t < from || (!inclusive && t == from)) continue;
            if (t > to) break;
            var receivers = bound.Receivers[i];
            for (int r = 0; r < receivers.Length; r++)
            {
                try
                {
                    receivers[r].Invoke();
                }
                catch (Exception ex)
                {
                    Runtime?.Log.Error($"animation event {e.Operation} of Animator on {GameObject.Path} failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
            // An event may play another state, disable this animator or deactivate its object.
            if (version != _stateVersion || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    private void TakeParameterTransition()
    {
        var transitions = States[_current].Transitions;
        var bound = _bound[_current];
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            int target = bound.TransitionTargets[i];
            if (target < 0 || target == _current || t.When == TransitionCondition.ClipEnd) continue;
            int parameter = bound.TransitionParameters[i];
            float v = parameter >= 0 ? _values[parameter] : 0f;
            bool holds = t.When switch
            {
                TransitionCondition.IsTrue => v != 0f,
                TransitionCondition.IsFalse => v == 0f,
                TransitionCondition.Greater => v > t.Threshold,
                TransitionCondition.Less => v < t.Threshold,
                _ => false,
            };
            if (!holds) continue;
            Enter(target);
            return;
        }
    }

    private void TakeEndTransition()
    {
        var transitions = States[_current].Transitions;
        var targets = _bound[_current].TransitionTargets;
        for (int i = 0; i < transitions.Count; i++)
        {
            if (transitions[i].When != TransitionCondition.ClipEnd || targets[i] < 0) continue;
            Enter(targets[i]);
            return;
        }
    }

    /// <summary>Writes the current state's pose at its current time.</summary>
    private void Sample()
    {
        var tracks = States[_current].Clip.Tracks;
        var bound = _bound[_current];
        float time = (float)_time;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = bound.Targets[i];
            if (target is null || track.Keys.Count == 0) continue;
            var value = track.Evaluate(time);
            int scale = bound.Scales[i];
            if (scale >= 0) value *= _values[scale];
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition: target.LocalPosition = value; break;
                case AnimatedProperty.LocalRotation:
                    // A held key gives the same angles frame after frame: when the transform still holds the
                    // rotation written from them, there is nothing to work out again.
                    if (bound.Written[i] && bound.Last[i] == value && target.LocalRotation == bound.LastRotation[i]) break;
                    target.LocalRotation = RotationMath.Euler(value);
                    bound.Written[i] = true;
                    bound.Last[i] = value;
                    bound.LastRotation[i] = target.LocalRotation;
                    break;
                case AnimatedProperty.LocalScale: target.LocalScale = value; break;
            }
        }
    }

    private void Enter(int index)
    {
        _current = index;
        _time = 0;
        _fresh = true;
        _stateVersion++;
    }

    private void EnterDefault()
    {
        if (States.Count == 0)
        {
            _current = -1;
            return;
        }
        int index = DefaultState.Length > 0 && _stateIndex.TryGetValue(DefaultState, out int d) ? d : 0;
        Enter(index);
    }

    private int FindState(string stateName)
    {
        if (_stateIndex.TryGetValue(stateName, out int index)) return index;
        Runtime?.Log.Warning($"Animator on {GameObject.Path} has no state '{stateName}'");
        return -1;
    }

    private int ParameterSlot(string name)
    {
        if (_parameterIndex.TryGetValue(name, out int i)) return i;
        if (_valueCount == _values.Length) Array.Resize(ref _values, _values.Length * 2);
        i = _valueCount++;
        _values[i] = 0f;
        _parameterIndex.Add(name, i);
        return i;
    }
}
