/*
 * Holds the progress and current wait of one coroutine. The Scheduler fills in the wait fields at
 * each yield and reads them on later passes to decide whether to resume; Stop ends the routine and
 * takes it off the Scheduler's list.
 */
using System.Collections;

namespace Tarmaris.Engine;

/// <summary>A running routine. Yielding it from another routine waits until it has finished.</summary>
public sealed class Routine : IWaitable
{
    /// <summary>
    /// Nested enumerators, innermost on top; the one below resumes when the top runs out.
    /// </summary>
    internal readonly Stack<IEnumerator> Frames = new();
    internal Kind WaitKind;
    internal double Deadline;
    internal Func<bool>? Condition;
    internal IWaitable? Awaited;
    internal long Pass;
    internal int Frame;
    private readonly Scheduler _scheduler;

    internal Routine(Scheduler scheduler, Component owner, long sequence)
    {
        _scheduler = scheduler;
        Owner = owner;
        Sequence = sequence;
    }

    internal enum Kind { None, NextFrame, Scaled, Unscaled, EndOfFrame, Condition, Awaitable }

    public Component Owner { get; }
    internal long Sequence { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        // Stopping twice is harmless, so a routine may stop itself and then be finished by the
        // Scheduler.
        if (IsDone) return;
        IsDone = true;
        Frames.Clear();
        _scheduler.Forget(this);
    }

    internal void Finish() => Stop();
}
