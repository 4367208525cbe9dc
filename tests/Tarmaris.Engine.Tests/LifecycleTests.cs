/*
 * Pins down when the engine calls component callbacks: at creation, within a frame, on activation
 * changes, on removal, on pause and on shutdown. Most tests build a fresh host, attach Recorder
 * components that append entries such as "a.Update" to a journal list, drive the host by hand with
 * Step, and compare the journal with an exact sequence. Clearing the journal between phases limits
 * an assertion to what the last action caused. Since whole sequences are compared, a new callback
 * or a changed order in the engine shows up here as a failure.
 */
using Tarmaris.Engine;

namespace Tarmaris.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Wake_runs_at_creation_even_when_disabled_and_first_run_waits_for_enable()
    {
        var host = TestHost.Create();
        // A physics step of ten seconds is far longer than the frames below, so no FixedUpdate
        // entry gets into the expected sequences.
        host.Time.FixedDeltaTime = 10f;
        var journal = new List<string>();
        var go = host.CreateObject("a");
        // The configure callback runs before the component wakes; otherwise the journal would not
        // yet be set and "a.Awake" would be missing from it.
        var r = go.AddComponent<Recorder>(c => { c.Journal = journal; c.Enabled = false; });
        Assert.Equal(new[] { "a.Awake" }, journal);

        // A frame passes while the component is disabled and adds nothing: Start is held back, not
        // merely Update.
        host.Step(0.016f);
        Assert.Equal(new[] { "a.Awake" }, journal);

        r.Enabled = true;
        host.Step(0.016f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnGUI" }, journal);
    }

    [Fact]
    public void Frame_order_is_fixed_steps_then_updates_then_waits_then_late_then_gui()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        var go = host.CreateObject("a");
        var r = go.AddComponent<Recorder>(c => c.Journal = journal);
        var waiter = go.AddComponent<RoutineHost>();
        // Uses up the one-time Awake, OnEnable and Start entries, so the measured frame holds only
        // recurring callbacks.
        host.Step(0.02f);
        journal.Clear();
        r.StartCoroutine(Journaling(journal));
        // StartCoroutine already ran the body up to its first yield, so "started" is in the
        // journal and has to be dropped before the measured frame.
        journal.Clear();
        // This frame must contain exactly one physics step at the host's default FixedDeltaTime;
        // changing that default changes the expected list.
        host.Step(0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "routine", "a.LateUpdate", "a.OnGUI" }, journal);
        _ = waiter;
    }

    /// <summary>
    /// The entry before the yield is written inside the start call, the one after it in the next
    /// frame, which makes "routine" a marker for where waits resume.
    /// </summary>
    private static System.Collections.IEnumerator Journaling(List<string> journal)
    {
        journal.Add("started");
        yield return null;
        journal.Add("routine");
    }

    [Fact]
    public void A_built_template_wakes_all_its_objects_before_any_first_run()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        host.Templates.Register("Things/Pair", root =>
        {
            root.AddComponent<Recorder>(c => { c.Journal = journal; c.Label = "root"; });
            var child = root.CreateChild("child");
            child.AddComponent<Recorder>(c => { c.Journal = journal; c.Label = "child"; });
            // Nothing wakes while the template is being built.
            Assert.Empty(journal);
        });
        // Waking goes object by object, parent first: the root gets Awake and OnEnable before the
        // child gets its Awake.
        host.Templates.Instantiate("Things/Pair");
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, journal);
        host.Step(0.016f);
        // Skipping the four waking entries leaves the first frame. Its first two entries are both
        // Start, so no Update runs before the last first run.
        Assert.Equal(new[] { "root.Start", "child.Start" }, journal.Skip(4).Take(2));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_restores_only_those_shown()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        var parent = host.CreateObject("p");
        var shown = parent.CreateChild("shown");
        var hidden = parent.CreateChild("hidden");
        // Deactivated before its Recorder is added, so that component has not woken yet; its Awake
        // only comes with the first activation at the end of the test.
        hidden.SetActive(false);
        shown.AddComponent<Recorder>(c => c.Journal = journal);
        hidden.AddComponent<Recorder>(c => c.Journal = journal);
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "shown.OnDisable" }, journal);
        Assert.False(shown.ActiveInHierarchy);
        // ActiveSelf keeps the object's own flag, while ActiveInHierarchy also depends on its
        // ancestors. That kept flag is what lets reactivating the parent restore this child but
        // not the hidden one.
        Assert.True(shown.ActiveSelf);

        journal.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "shown.OnEnable" }, journal);
        Assert.False(hidden.ActiveInHierarchy);

        journal.Clear();
        hidden.SetActive(true);
        Assert.Equal(new[] { "hidden.Awake", "hidden.OnEnable" }, journal);
    }

    [Fact]
    public void Removal_takes_effect_at_end_of_frame_and_the_removed_component_is_never_called_again()
    {
        var host = TestHost.Create();
        host.Time.FixedDeltaTime = 10f;
        var journal = new List<string>();
        var go = host.CreateObject("a");
        go.AddComponent<Recorder>(c => c.Journal = journal);
        var child = go.CreateChild("kid");
        host.Step(0.016f);
        journal.Clear();

        // The request marks the whole subtree as pending at once, but IsDestroyed turns true only
        // when the next frame ends.
        host.Destroy(go);
        Assert.True(go.IsPendingDestroy);
        Assert.True(child.IsPendingDestroy);
        Assert.False(go.IsDestroyed);
        host.Step(0.016f);
        // The frame of the request still runs the object; removal comes last.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnGUI", "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.True(go.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The variable still holds a C# reference after removal, so liveness has to be asked
        // through Exists and not through a null check.
        Assert.False(GameObject.Exists(go));
        Assert.DoesNotContain(go, host.Objects);

        journal.Clear();
        host.StepFrames(3);
        Assert.Empty(journal);
    }

    /// <summary>
    /// Covers four situations at shutdown: an object kept across scene loads, a child of a plain
    /// object, one waiting for a timed removal, and one created while others are being removed.
    /// </summary>
    [Fact]
    public void Ending_the_host_removes_every_object_kept_pending_or_made_during_removal_once()
    {
        var host = TestHost.Create();
        host.Time.FixedDeltaTime = 10f;
        var journal = new List<string>();
        var kept = host.CreateObject("kept");
        kept.AddComponent<Recorder>(c => c.Journal = journal);
        host.Scenes.KeepAcrossLoads(kept);
        var parent = host.CreateObject("parent");
        parent.CreateChild("kid").AddComponent<Recorder>(c => c.Journal = journal);
        var pending = host.CreateObject("pending");
        pending.AddComponent<Recorder>(c => c.Journal = journal);
        host.CreateObject("maker").AddComponent<MakesOnRemoval>(c => c.Journal = journal);
        host.Step(0.016f);
        // The five seconds have not passed when the host is disposed, so disposal has to remove
        // this object without waiting for its delay.
        host.Destroy(pending, delay: 5f);
        journal.Clear();

        host.Dispose();
        // The filter ignores other callbacks, such as those an object made during removal may log
        // on waking. The exact list proves that each object is disabled, then destroyed, a single
        // time.
        Assert.Equal(
            new[] { "kept.OnDisable", "kept.OnDestroy", "kid.OnDisable", "kid.OnDestroy", "pending.OnDisable", "pending.OnDestroy", "late.OnDisable", "late.OnDestroy" },
            journal.Where(j => j.EndsWith(".OnDestroy", StringComparison.Ordinal) || j.EndsWith(".OnDisable", StringComparison.Ordinal)));
        Assert.Empty(host.Objects);
        Assert.Equal(0, host.ComponentCount);
        Assert.True(host.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => host.Step(0.016f));

        journal.Clear();
        // A second Dispose must do nothing, so no removal callback is repeated.
        host.Dispose();
        Assert.Empty(journal);
    }

    [Fact]
    public void Timed_removal_waits_for_scaled_time()
    {
        var host = TestHost.Create();
        var go = host.CreateObject("a");
        host.Destroy(go, 1f);
        // At 0.9 seconds the one-second delay is still running; the next 0.2 brings the total to
        // 1.1 and past it.
        host.StepSeconds(0.9f);
        Assert.False(go.IsDestroyed);
        host.StepSeconds(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_others_still_run()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        // The failing object is created first, so an exception that cut the frame short could show
        // up as a missing "good.Update".
        host.CreateObject("bad").AddComponent<Thrower>();
        host.CreateObject("good").AddComponent<Recorder>(c => c.Journal = journal);
        host.Step(0.016f);
        Assert.Contains("good.Update", journal);
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("Update of Thrower on bad failed"));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Pause_and_resume_reach_active_components()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        host.CreateObject("a").AddComponent<Recorder>(c => c.Journal = journal);
        journal.Clear();
        host.SetPaused(true);
        // Repeating the current state must not send a second Pause. The calls arrive without a
        // Step, directly from SetPaused.
        host.SetPaused(true);
        host.SetPaused(false);
        Assert.Equal(new[] { "a.Pause", "a.Resume" }, journal);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_and_stop_at_time_scale_zero()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        host.CreateObject("a").AddComponent<Recorder>(c => c.Journal = journal);
        // Sixty-fourths are exact in binary floating point, so a frame of 5/64 splits into five
        // steps with no rounding remainder.
        host.Time.FixedDeltaTime = 1f / 64f;
        host.Step(0f); // first run
        journal.Clear();
        host.Step(5f / 64f);
        Assert.Equal(5, journal.Count(j => j == "a.FixedUpdate"));

        journal.Clear();
        // A zero scale makes DeltaTime zero and stops physics, yet Update still runs, so code
        // there must cope with a zero delta.
        host.Time.TimeScale = 0f;
        host.Step(0.1f);
        Assert.DoesNotContain("a.FixedUpdate", journal);
        Assert.Contains("a.Update", journal);
        Assert.Equal(0f, host.Time.DeltaTime);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Time_scale_refuses_nonsense(float scale)
    {
        var host = TestHost.Create();
        // NaN needs its own case because every ordering comparison with it is false, so a plain
        // "less than zero" test would let it through. A refused value leaves the old scale of 1 in
        // place.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.TimeScale = scale);
        Assert.Equal(1f, host.Time.TimeScale);
    }
}
