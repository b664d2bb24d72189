using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Roadsketch.Engine;

/// <summary>
/// Timed sequences, delayed calls by name and delayed destruction. All count scaled game time, so they stand
/// still while the time scale is 0. Due work runs in the order it was scheduled.
/// </summary>
public sealed class Scheduler
{
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _routines = new();
    // Room for a level's delayed calls and removals (collected pickups go this way): queueing one grows no list.
    private readonly List<DelayedCall> _calls = new(64);
    private readonly List<DelayedDestroy> _destroys = new(64);
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    internal Scheduler(Runtime runtime) => _runtime = runtime;

    public int RunningCount => _routines.Count;
    public int PendingCallCount => _calls.Count;
    public int PendingDestroyCount => _destroys.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        _routines.Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void Invoke(Component owner, string methodName, float seconds)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            _runtime.Log.Line($"{owner}: no method named '{methodName}' to call");
            return;
        }
        _calls.Add(new DelayedCall(owner, method, _runtime.Time.TimeAsDouble + seconds));
    }

    internal void DestroyLater(GameObject target, float seconds) =>
        _destroys.Add(new DelayedDestroy(target, _runtime.Time.TimeAsDouble + seconds));

    /// <summary>Frame step 5: resume sequences whose wait is over, run due calls and destructions.</summary>
    internal void RunDue()
    {
        // Sums of frame times drift by a few ulps: a wait of 0.5 s must end on the 30th frame of 1/60 s.
        double now = _runtime.Time.TimeAsDouble + 1e-7;
        int frame = _runtime.Time.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _routines[i];
            if (co.IsDone || !Resumable(co)) continue;
            bool due = co.Wait switch
            {
                WaitKind.NextFrame => frame >= co.ResumeFrame,
                WaitKind.Seconds => now >= co.WakeAt,
                _ => false,
            };
            if (due) Step(co);
        }
        _routines.RemoveAll(static co => co.IsDone);

        if (_calls.Count > 0)
        {
            int n = _calls.Count;
            for (int i = 0; i < n; i++)
            {
                var call = _calls[i];
                if (call.Done || now < call.DueAt) continue;
                _calls[i] = call with { Done = true };
                if (!call.Owner.IsDestroyed) RunCall(call);
            }
            _calls.RemoveAll(static c => c.Done);
        }

        if (_destroys.Count > 0)
        {
            int n = _destroys.Count;
            for (int i = 0; i < n; i++)
            {
                var d = _destroys[i];
                if (d.Done || now < d.DueAt) continue;
                _destroys[i] = d with { Done = true };
                _runtime.Destroy(d.Target);
            }
            _destroys.RemoveAll(static d => d.Done);
        }
    }

    /// <summary>Frame step 7: resume the sequences that wait for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _routines[i];
            if (!co.IsDone && co.Wait == WaitKind.EndOfFrame && Resumable(co)) Step(co);
        }
        _routines.RemoveAll(static co => co.IsDone);
    }

    /// <summary>Ends every sequence and call owned by a destroyed component.</summary>
    internal void DropOwnedBy(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].IsDone = true;
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Owner == owner) _calls[i] = _calls[i] with { Done = true };
    }

    // A sequence on an object that is switched off waits until it is switched on again.
    private static bool Resumable(Coroutine co) => !co.Owner.IsDestroyed && co.Owner.GameObject.ActiveInHierarchy;

    /// <summary>A delayed call; its fault is the method's own, not the reflection wrapper's. In the window a fault
    /// goes to the log and the frame goes on; headless runs stay strict and let it out.</summary>
    private void RunCall(DelayedCall call)
    {
        try
        {
            call.Method.Invoke(call.Owner, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            if (!_runtime.ContainComponentErrors) ExceptionDispatchInfo.Capture(inner).Throw();
            _runtime.Report(call.Owner, inner);
        }
    }

    /// <summary>Runs a sequence to its next wait. A sequence that throws ends; the fault is contained like any
    /// other component's (logged in the window, let out headless).</summary>
    private void Step(Coroutine co)
    {
        if (co.Owner.IsDestroyed) { co.IsDone = true; return; }
        bool more;
        try
        {
            more = co.Routine.MoveNext();
        }
        catch (Exception e) when (_runtime.ContainComponentErrors)
        {
            co.IsDone = true;
            _runtime.Report(co.Owner, e);
            return;
        }
        if (!more) { co.IsDone = true; return; }
        switch (co.Routine.Current)
        {
            case WaitForSeconds w:
                co.Wait = WaitKind.Seconds;
                co.WakeAt = _runtime.Time.TimeAsDouble + w.Seconds;
                break;
            case WaitForEndOfFrame:
                co.Wait = WaitKind.EndOfFrame;
                break;
            default:
                co.Wait = WaitKind.NextFrame;
                co.ResumeFrame = _runtime.Time.FrameCount + 1;
                break;
        }
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out var method))
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                for (var t = type; t is not null && method is null; t = t.BaseType)
                    method = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                MethodCache[(type, name)] = method;
            }
            return method;
        }
    }

    private readonly record struct DelayedCall(Component Owner, MethodInfo Method, double DueAt, bool Done = false);
    private readonly record struct DelayedDestroy(GameObject Target, double DueAt, bool Done = false);
}
