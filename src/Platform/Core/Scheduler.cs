using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Platform.Core;

/// <summary>
/// Timed sequences and scheduled calls. Both wait in scaled game time and are resumed by the frame loop,
/// once per frame, in the order they were started.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public IEnumerator? Routine;
        public Action? Call;
        public double ResumeAt;
        public long ResumeFrame;
        public bool Done;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly List<Entry> _entries = new(128);
    private readonly Stack<Entry> _free = new();
    private readonly GameTime _time;
    private readonly ILog _log;
    private bool _hasDone;

    internal Scheduler(GameTime time, ILog log)
    {
        _time = time;
        _log = log;
    }

    /// <summary>Number of sequences and calls still waiting.</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var e in _entries) if (!e.Done) n++;
            return n;
        }
    }

    /// <summary>Starts a sequence and runs its first step at once.</summary>
    public void StartSequence(Behaviour owner, string name, IEnumerator routine)
    {
        var e = Rent();
        e.Owner = owner;
        e.Name = name;
        e.Routine = routine;
        _entries.Add(e);
        Step(e);
    }

    /// <summary>Stops every sequence of <paramref name="owner"/> started under <paramref name="name"/>.</summary>
    public void StopSequence(Behaviour owner, string name)
    {
        foreach (var e in _entries)
        {
            if (!e.Done && e.Routine is not null && e.Owner == owner && e.Name == name) Finish(e);
        }
    }

    /// <summary>True while <paramref name="owner"/> runs a sequence under <paramref name="name"/>.</summary>
    public bool IsRunning(Behaviour owner, string name)
    {
        foreach (var e in _entries)
        {
            if (!e.Done && e.Routine is not null && e.Owner == owner && e.Name == name) return true;
        }
        return false;
    }

    /// <summary>Schedules a call of <paramref name="owner"/>'s parameterless operation <paramref name="methodName"/>.</summary>
    public void Schedule(Behaviour owner, string methodName, float delaySeconds)
    {
        if (owner.NamedCalls is null || !owner.NamedCalls.TryGetValue(methodName, out var call))
        {
            var method = MethodCache.GetOrAdd((owner.GetType(), methodName), static key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
            if (method is null)
            {
                _log.Error($"{owner.GetType().Name} has no operation '{methodName}' to schedule.");
                return;
            }
            call = MakeCall(owner, method);
            (owner.NamedCalls ??= new Dictionary<string, Action>(StringComparer.Ordinal))[methodName] = call;
        }
        Schedule(owner, methodName, call, delaySeconds);
    }

    // Apart from Schedule, so the closure below is made only when it is needed, not on every call.
    private static Action MakeCall(Behaviour owner, MethodInfo method) =>
        // An operation that returns a value is called for what it does; its value is dropped.
        method.ReturnType == typeof(void)
            ? method.CreateDelegate<Action>(owner)
            : () => method.Invoke(owner, BindingFlags.DoNotWrapExceptions, null, null, null);

    /// <summary>Schedules a call after a delay of game time.</summary>
    public void Schedule(Behaviour owner, string name, Action call, float delaySeconds)
    {
        var e = Rent();
        e.Owner = owner;
        e.Name = name;
        e.Call = call;
        e.ResumeAt = _time.Time + Math.Max(0f, delaySeconds);
        e.ResumeFrame = _time.FrameCount + 1;
        _entries.Add(e);
    }

    /// <summary>Stops the sequences of a behaviour whose object was deactivated; its scheduled calls still run.</summary>
    internal void StopSequencesOf(Behaviour owner)
    {
        foreach (var e in _entries)
        {
            if (!e.Done && e.Routine is not null && e.Owner == owner) Finish(e);
        }
    }

    /// <summary>Drops everything of a destroyed behaviour.</summary>
    internal void Forget(Behaviour owner)
    {
        foreach (var e in _entries)
        {
            if (!e.Done && e.Owner == owner) Finish(e);
        }
    }

    /// <summary>Resumes every sequence and call whose wait has passed, in start order. Ones added meanwhile wait for the next frame.</summary>
    internal void Run()
    {
        int n = _entries.Count;
        double now = _time.Time + GameTime.Epsilon;
        long frame = _time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Done || e.ResumeAt > now || e.ResumeFrame > frame) continue;
            if (e.Call is not null)
            {
                var call = e.Call;
                Finish(e);
                try { call(); }
                catch (Exception ex) { Report(e.Owner, ex); }
            }
            else
            {
                Step(e);
            }
        }
        if (_hasDone) Compact();
    }

    /// <summary>Drops everything (the scene is being discarded).</summary>
    internal void Clear()
    {
        foreach (var e in _entries) Finish(e);
        Compact();
    }

    private void Step(Entry e)
    {
        bool more;
        try
        {
            more = e.Routine!.MoveNext();
        }
        catch (Exception ex)
        {
            Report(e.Owner, ex);
            more = false;
        }
        if (e.Done) return; // stopped by name from inside its own step
        if (!more)
        {
            Finish(e);
            return;
        }
        switch (e.Routine!.Current)
        {
            case WaitForSeconds w:
                e.ResumeAt = _time.Time + Math.Max(0f, w.Seconds);
                e.ResumeFrame = _time.FrameCount + 1;
                break;
            default:
                // null (or anything else): the next frame.
                e.ResumeAt = _time.Time;
                e.ResumeFrame = _time.FrameCount + 1;
                break;
        }
    }

    private void Finish(Entry e)
    {
        e.Done = true;
        _hasDone = true;
    }

    private Entry Rent()
    {
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Done = false;
        e.Routine = null;
        e.Call = null;
        e.ResumeAt = 0;
        e.ResumeFrame = 0;
        return e;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Done)
            {
                e.Routine = null;
                e.Call = null;
                e.Owner = null!;
                _free.Push(e);
                continue;
            }
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
        _hasDone = false;
    }

    private void Report(Behaviour owner, Exception ex) =>
        _log.Error($"{owner.GetType().Name} on {(owner.IsAttached ? owner.GameObject.Path : "?")} failed in a timed step: {ex.GetType().Name}: {ex.Message} {ex.StackTrace?.Split('\n')[0].Trim()}");
}
