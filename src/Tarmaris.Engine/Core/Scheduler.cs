/*
 * Drives coroutines and delayed method calls from the frame loop. Start runs a routine's first
 * step at once; Advance then steps it until SetWait records a wait, and RunDue or RunEndOfFrame
 * resumes it when that wait is over. Routines and calls share one sequence counter, which lets
 * RunDue interleave them in start order. Both run methods reuse the same scratch list, so neither
 * may be called from inside the other.
 */
using System.Collections;
using System.Reflection;

namespace Tarmaris.Engine;

/// <summary>Runs routines and delayed calls in start order (the frame loop's "due waits" step).</summary>
internal sealed class Scheduler
{
    private readonly GameHost _host;
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _calls = new();
    private readonly List<Routine> _dueRoutines = new();
    private readonly List<DelayedCall> _dueCalls = new();
    private long _sequence;
    private long _pass;

    public Scheduler(GameHost host) { _host = host; }

    public int RunningCount => _routines.Count;

    private sealed class DelayedCall
    {
        public required Component Owner;
        public required MethodInfo Method;
        public required double Deadline;
        public required float Repeat;
        public required long Sequence;
        public bool Cancelled;
    }

    /// <summary>
    /// A refused start still returns a routine, already finished, so a caller that yields it isn't
    /// left waiting forever.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(this, owner, ++_sequence);
        if (!Component.Exists(owner) || !owner.GameObject.ActiveInHierarchy)
        {
            _host.Log.Error($"Routine not started: {owner.GetType().Name} on '{owner.GameObject.Name}' is inactive or removed.");
            r.Finish();
            return r;
        }
        r.Frames.Push(body);
        _routines.Add(r);
        // The first step runs inside the starting call, which may come from outside the host's frames.
        using var scope = _host.Enter();
        Advance(r);
        return r;
    }

    internal void Forget(Routine r) => _routines.Remove(r);

    public void StopAll(Component owner)
    {
        // Stop removes the routine from the list through Forget, so the loop walks a copy.
        foreach (var r in _routines.ToArray())
            if (r.Owner == owner) r.Stop();
    }

    public void StopAllOnObject(GameObject go)
    {
        foreach (var r in _routines.ToArray())
            if (r.Owner.GameObject == go) r.Stop();
    }

    /// <summary>Steps the routine until it yields a wait that is not already satisfied.</summary>
    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Frames.Peek();
            bool moved;
            // An exception in a nested enumerator ends the whole routine; the enclosing
            // enumerators are dropped without getting a chance to catch it.
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _host.Log.Error($"Routine of {r.Owner} failed: {ex.GetType().Name}: {ex.Message}");
                r.Finish();
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0) { r.Finish(); return; }
                continue; // the enclosing routine resumes at once
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <returns>true when the routine now waits; false when it should step again at once (a nested routine).</returns>
    private bool SetWait(Routine r, object? current)
    {
        r.Pass = _pass;
        // Remembers the frame of the yield, so a next-frame wait set in frame 10 is due from frame
        // 11 even if RunDue comes later in frame 10.
        r.Frame = _host.Time.FrameCount;
        r.Condition = null;
        r.Awaited = null;
        switch (current)
        {
            case null:
            case Wait.FrameWait:
                r.WaitKind = Routine.Kind.NextFrame;
                return true;
            case Wait.SecondsWait s:
                r.WaitKind = s.Scaled ? Routine.Kind.Scaled : Routine.Kind.Unscaled;
                // The deadline counts from the moment of the yield, on the clock the wait asked
                // for, so scaled waits follow game time and unscaled ones don't.
                r.Deadline = (s.Scaled ? _host.Time.TimeExact : _host.Time.UnscaledTimeExact) + s.Duration;
                return true;
            case Wait.EndOfFrameWait:
                r.WaitKind = Routine.Kind.EndOfFrame;
                return true;
            case Wait.ConditionWait c:
                r.WaitKind = Routine.Kind.Condition;
                r.Condition = c.Holds;
                return true;
            // A bare enumerator becomes part of this routine and is stepped immediately, whereas a
            // yielded Routine runs on its own and is only polled for IsDone.
            case IEnumerator nested:
                r.Frames.Push(nested);
                return false;
            case IWaitable w:
                r.WaitKind = Routine.Kind.Awaitable;
                r.Awaited = w;
                return true;
            default:
                // Any other value behaves as a one-frame wait, like null.
                r.WaitKind = Routine.Kind.NextFrame;
                return true;
        }
    }

    private bool IsDue(Routine r)
    {
        // End-of-frame waits fall to the default and are never due here; RunEndOfFrame resumes
        // them.
        switch (r.WaitKind)
        {
            case Routine.Kind.NextFrame: return _host.Time.FrameCount > r.Frame;
            case Routine.Kind.Scaled: return _host.Time.TimeExact >= r.Deadline;
            case Routine.Kind.Unscaled: return _host.Time.UnscaledTimeExact >= r.Deadline;
            case Routine.Kind.Condition:
                // The condition is game code polled on each pass; if it throws, the routine is
                // ended so the error isn't logged again every frame.
                try { return r.Condition!(); }
                catch (Exception ex)
                {
                    _host.Log.Error($"Routine condition of {r.Owner} failed: {ex.GetType().Name}: {ex.Message}");
                    r.Finish();
                    return false;
                }
            case Routine.Kind.Awaitable: return r.Awaited!.IsDone;
            default: return false;
        }
    }

    /// <summary>The frame loop's step of due waits: routines and delayed calls in start order.</summary>
    public void RunDue()
    {
        var pass = ++_pass;
        // Copies, as routines start and stop others while they run; kept for the next frame.
        var routines = _dueRoutines;
        var calls = _dueCalls;
        routines.Clear();
        calls.Clear();
        routines.AddRange(_routines);
        calls.AddRange(_calls);
        int ri = 0, ci = 0;
        while (ri < routines.Count || ci < calls.Count)
        {
            // Merges two lists that are each already in sequence order, as entries are only
            // appended: routines 1 and 4 with call 2 run as 1, 2, 4.
            var takeRoutine = ci >= calls.Count || (ri < routines.Count && routines[ri].Sequence < calls[ci].Sequence);
            if (takeRoutine)
            {
                var r = routines[ri++];
                if (r.IsDone || r.Pass == pass || r.WaitKind == Routine.Kind.EndOfFrame) continue;
                // The second IsDone check matters because a condition may stop its own routine and
                // still return true; Advance must not run on it.
                if (!IsDue(r) || r.IsDone) continue;
                Advance(r);
            }
            else
            {
                var call = calls[ci++];
                RunCallIfDue(call);
            }
        }
        // Cancelling only sets a flag, so calls can be cancelled while others run; the flagged
        // entries leave the list here.
        _calls.RemoveAll(static c => c.Cancelled);
        routines.Clear();
        calls.Clear();
    }

    public void RunEndOfFrame()
    {
        var routines = _dueRoutines;
        routines.Clear();
        // Gathers first and runs second, since a step may start or stop routines and so change the
        // list. A routine that yields another end-of-frame wait is visited once here and resumes
        // at the next call.
        foreach (var r in _routines)
            if (!r.IsDone && r.WaitKind == Routine.Kind.EndOfFrame) routines.Add(r);
        foreach (var r in routines)
            if (!r.IsDone && r.WaitKind == Routine.Kind.EndOfFrame) Advance(r);
        routines.Clear();
    }

    public void Invoke(Component owner, string methodName, float delay, float repeat)
    {
        // Only a method without parameters matches. Reflection doesn't return private methods
        // declared on a base class, so those are reported as not found.
        var method = owner.GetType().GetMethod(methodName,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            _host.Log.Error($"Delayed call '{methodName}' not found on {owner}; nothing runs.");
            return;
        }
        // A NaN delay counts as zero: no time compares as earlier than a NaN deadline, so a
        // repeating call would otherwise run on every pass.
        _calls.Add(new DelayedCall
        {
            Owner = owner,
            Method = method,
            Deadline = _host.Time.TimeExact + (float.IsNaN(delay) ? 0f : delay),
            Repeat = repeat,
            Sequence = ++_sequence,
        });
    }

    private void RunCallIfDue(DelayedCall call)
    {
        if (call.Cancelled) return;
        // A call whose owner has been removed is cancelled, repeating or not.
        if (!Component.Exists(call.Owner)) { call.Cancelled = true; return; }
        if (_host.Time.TimeExact < call.Deadline) return;
        // Updated before the method runs, so IsInvoking is already false inside a one-shot call
        // unless another is queued. Repeats advance from the old deadline rather than from now,
        // which avoids drift: due at 10 with repeat 0.5 and run at 10.2, the next is due at 10.5.
        // After a long frame, missed repeats catch up one per pass.
        if (call.Repeat > 0f) call.Deadline += call.Repeat;
        else call.Cancelled = true;
        try { call.Method.Invoke(call.Owner, null); }
        catch (TargetInvocationException ex)
        {
            // Reflection wraps what the method threw; the inner exception is the useful one to
            // log.
            var inner = ex.InnerException ?? ex;
            _host.Log.Error($"Delayed call '{call.Method.Name}' of {call.Owner} failed: {inner.GetType().Name}: {inner.Message}");
        }
    }

    /// <summary>
    /// A null name cancels all of the owner's calls. The entries are only flagged, so a running
    /// call may cancel itself or others, including ones due later in the same pass.
    /// </summary>
    public void CancelInvoke(Component owner, string? methodName)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (methodName is null || c.Method.Name == methodName)) c.Cancelled = true;
    }

    /// <summary>
    /// Skips cancelled entries because they stay in the list until the next RunDue ends.
    /// </summary>
    public bool IsInvoking(Component owner, string? methodName) =>
        _calls.Any(c => !c.Cancelled && c.Owner == owner && (methodName is null || c.Method.Name == methodName));
}
