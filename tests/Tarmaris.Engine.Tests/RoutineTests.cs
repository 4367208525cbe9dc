/*
 * Tests when coroutines and delayed calls resume, in what order, and what ends them. The
 * RoutineHost component journals entries such as "step1@2", the step number and the frame in which
 * it ran, so timing can be read off directly. Tests start a routine between frames, advance the
 * host by known amounts and check the journal or a local log. Apart from resuming, they cover
 * nesting, waiting on handles and conditions, deactivation, removal, cancellation and exceptions.
 */
using Tarmaris.Engine;

namespace Tarmaris.Engine.Tests;

public class RoutineTests
{
    private static (GameHost host, RoutineHost r) Make()
    {
        var host = TestHost.Create();
        var r = host.CreateObject("r").AddComponent<RoutineHost>();
        host.Step(0.1f); // frame 1
        return (host, r);
    }

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        var (host, r) = Make();
        // The cast makes this one null step; a bare null would be passed as a missing argument
        // array.
        r.StartCoroutine(r.Steps((object?)null));
        Assert.Equal(new[] { "step0@1" }, r.Journal);
        host.Step(0.1f);
        Assert.Equal(new[] { "step0@1", "step1@2" }, r.Journal);
    }

    [Theory]
    // Started in frame 1 at t = 0.125 with frames of `delta` seconds.
    [InlineData(0.25f, 0.125f, 3)] // deadline 0.375 is frame 3's time exactly
    [InlineData(0.3f, 0.125f, 4)]  // deadline 0.425: frame 4 (0.5) is the first at or past it
    [InlineData(1f, 0.25f, 5)]     // 0.375 ... 1.125
    [InlineData(0f, 0.125f, 2)]    // zero seconds: the next due step after the start
    public void Seconds_wait_resumes_in_the_first_frame_at_or_past_the_deadline(float seconds, float delta, int frame)
    {
        var host = TestHost.Create();
        var r = host.CreateObject("r").AddComponent<RoutineHost>();
        // Make is not used because its 0.1-second frame would move the start time. Eighths are
        // exact in binary, so the case that hits its deadline exactly does not depend on rounding.
        host.Step(0.125f);
        r.StartCoroutine(r.Steps(Wait.Seconds(seconds)));
        // Stops as soon as the second entry appears; the cap of ten frames turns a wait that never
        // ends into a failure instead of a hang.
        for (var i = 0; i < 10 && r.Journal.Count < 2; i++) host.Step(delta);
        Assert.Equal($"step1@{frame}", r.Journal[1]);
    }

    [Fact]
    public void A_zero_second_wait_set_in_the_due_step_waits_for_the_next_frame()
    {
        var (host, r) = Make();
        // The first null resumes in frame 2, where the zero wait is set. If it counted as due at
        // once, "step2" would also carry frame 2 and the routine would run through in a single
        // frame.
        r.StartCoroutine(r.Steps(null, Wait.Seconds(0f), Wait.Seconds(0f)));
        host.Step(0.1f);
        host.Step(0.1f);
        Assert.Equal(new[] { "step0@1", "step1@2", "step2@3" }, r.Journal);
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_and_unscaled_waits_go_on()
    {
        var (host, r) = Make();
        var other = host.CreateObject("o").AddComponent<RoutineHost>();
        r.StartCoroutine(r.Steps(Wait.Seconds(0.5f)));
        other.StartCoroutine(other.Steps(Wait.RealSeconds(0.5f)));
        host.Time.TimeScale = 0f;
        // Two seconds pass with scaled time standing still: the real-time wait of 0.5 ends, while
        // the scaled one has only its first entry.
        host.StepSeconds(2f);
        Assert.Single(r.Journal);
        Assert.Equal(2, other.Journal.Count);
        host.Time.TimeScale = 1f;
        host.StepSeconds(0.6f);
        Assert.Equal(2, r.Journal.Count);
    }

    [Fact]
    public void Nested_routine_runs_to_completion_before_the_outer_one_resumes()
    {
        var (host, r) = Make();
        var log = new List<string>();
        System.Collections.IEnumerator Inner() { log.Add("inner0"); yield return null; log.Add("inner1"); }
        System.Collections.IEnumerator Outer() { log.Add("outer0"); yield return Inner(); log.Add("outer1"); }
        r.StartCoroutine(Outer());
        // Yielding an enumerator starts it at once, so "inner0" is logged before StartCoroutine
        // returns.
        Assert.Equal(new[] { "outer0", "inner0" }, log);
        host.Step(0.1f);
        // The outer routine carries on at once when its nested one ends.
        Assert.Equal(new[] { "outer0", "inner0", "inner1", "outer1" }, log);
    }

    [Fact]
    public void Routine_waits_on_another_routine_handle_and_on_a_condition()
    {
        var (host, r) = Make();
        var flag = false;
        var first = r.StartCoroutine(r.Steps(Wait.Until(() => flag)));
        var log = new List<string>();
        // Waits on the handle of a routine that is already running, so that routine is not started
        // a second time.
        System.Collections.IEnumerator AfterFirst() { yield return first; log.Add("after"); }
        r.StartCoroutine(AfterFirst());
        host.StepFrames(3);
        Assert.Empty(log);
        flag = true;
        host.Step(0.1f);
        Assert.True(first.IsDone);
        // Gives the waiting routine one more frame after the first has finished, so the test does
        // not fix whether it resumes in the same frame or the next.
        host.Step(0.1f);
        Assert.Equal(new[] { "after" }, log);
    }

    [Fact]
    public void Routines_stop_when_the_object_is_deactivated_but_not_when_the_component_is_disabled()
    {
        var (host, r) = Make();
        var routine = r.StartCoroutine(r.Steps(null, null, null));
        // Disabling only the component leaves the routine alive, so the next frame still adds the
        // second entry.
        r.Enabled = false;
        host.Step(0.1f);
        Assert.Equal(2, r.Journal.Count);
        r.GameObject.SetActive(false);
        Assert.True(routine.IsDone);
        // Reactivating does not revive the stopped routine: its remaining steps never run and the
        // journal stays at two entries.
        r.GameObject.SetActive(true);
        host.StepFrames(3);
        Assert.Equal(2, r.Journal.Count);
    }

    [Fact]
    public void Routines_stop_when_the_object_is_removed()
    {
        var (host, r) = Make();
        // The wait of 0.05 is shorter than the next frame, so "step1" still runs there; the
        // trailing null would yield a third entry if the routine outlived its object.
        var routine = r.StartCoroutine(r.Steps(Wait.Seconds(0.05f), null));
        host.Destroy(r.GameObject);
        host.Step(0.1f); // the routine still steps in the frame of the request
        host.StepFrames(3);
        Assert.True(routine.IsDone);
        Assert.Equal(2, r.Journal.Count);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_and_returns_a_finished_routine()
    {
        var (host, r) = Make();
        r.GameObject.SetActive(false);
        var routine = r.StartCoroutine(r.Steps((object?)null));
        Assert.True(routine.IsDone);
        // Not even the first step runs, although it normally happens inside the start call.
        Assert.Empty(r.Journal);
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("inactive"));
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_the_gui_pass_of_the_same_frame()
    {
        var (host, r) = Make();
        var journal = new List<string>();
        r.GameObject.AddComponent<Recorder>(c => c.Journal = journal);
        // Lets the new Recorder get through its first run, so the measured frame is an ordinary
        // one.
        host.Step(0.1f);
        journal.Clear();
        System.Collections.IEnumerator Body() { yield return Wait.EndOfFrame; journal.Add("end"); }
        r.StartCoroutine(Body());
        host.Step(0.1f);
        Assert.Equal("end", journal[^1]);
        Assert.Equal("r.OnGUI", journal[^2]);
    }

    [Fact]
    public void Delayed_calls_run_by_name_after_scaled_time_and_can_be_cancelled()
    {
        var (host, r) = Make();
        // Requested at 0.1 seconds, so due at 0.35. Frames 2 and 3 end at 0.2 and 0.3, too early;
        // frame 4 at 0.4 makes the call.
        r.Invoke(nameof(RoutineHost.Later), 0.25f);
        Assert.True(r.IsInvoking(nameof(RoutineHost.Later)));
        host.StepFrames(2, 0.1f);
        Assert.Empty(r.Journal);
        host.StepFrames(2, 0.1f);
        Assert.Equal(new[] { "Later@4" }, r.Journal);
        Assert.False(r.IsInvoking());

        r.Invoke(nameof(RoutineHost.Later), 0.1f);
        // Cancelled before its time, so the three frames that follow leave only the earlier entry.
        r.CancelInvoke(nameof(RoutineHost.Later));
        host.StepFrames(3);
        Assert.Single(r.Journal);
    }

    [Fact]
    public void An_unknown_delayed_call_is_logged_and_runs_nothing()
    {
        var (host, r) = Make();
        r.Invoke("NoSuchMethod", 0f);
        host.StepFrames(2);
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("'NoSuchMethod' not found"));
        // The failed call must also leave the pending list, or it would be reported as still
        // waiting.
        Assert.False(r.IsInvoking());
    }

    [Fact]
    public void Waits_and_delayed_calls_resume_in_start_order()
    {
        var (host, r) = Make();
        var log = new List<string>();
        // Its 0.05 seconds are over by the next frame, the same one in which the plain null wait
        // of B resumes. Both are due together, so the start order decides and not the kind of
        // wait.
        System.Collections.IEnumerator A() { yield return Wait.Seconds(0.05f); log.Add("A"); }
        System.Collections.IEnumerator B() { yield return null; log.Add("B"); }
        r.StartCoroutine(A());
        r.Invoke(nameof(RoutineHost.Later), 0f);
        r.StartCoroutine(B());
        host.Step(0.1f);
        Assert.Equal(new[] { "A", "B" }, log);
        Assert.Single(r.Journal);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends()
    {
        var (host, r) = Make();
        // Yields first so that the exception is thrown during Step and not inside StartCoroutine;
        // the checks after Step are reached only if it was caught there.
        System.Collections.IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
        var routine = r.StartCoroutine(Bad());
        host.Step(0.1f);
        Assert.True(routine.IsDone);
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("bad step"));
    }
}
