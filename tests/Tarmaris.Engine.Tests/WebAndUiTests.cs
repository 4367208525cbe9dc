/*
 * Checks web requests, canvas layout, pointer and keyboard controls, immediate-mode buttons and
 * the animator on hosts stepped by hand. The web tests give the host a FakeTransport, which
 * answers from a table or hangs until cancelled, so no network is involved. The interface tests
 * build a canvas with UiHost, place widgets with Control and mostly act through ClickAt, which
 * plays a press and a release over two frames. Results are read after stepping, because input and
 * web answers are handled there and not in the call that supplies them.
 */
using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Engine.Tests;

/// <summary>Answers GETs from a table; an address it does not know never answers.</summary>
public sealed class FakeTransport : IWebTransport
{
    /// <summary>
    /// Fill this before the first request; it is read without a lock.
    /// </summary>
    public Dictionary<string, WebResponse> Answers { get; } = new();
    public List<string> Asked { get; } = new();
    /// <summary>
    /// A field and not a property, because Interlocked and Volatile need a reference to it.
    /// </summary>
    public int Cancelled;

    /// <summary>
    /// A known address reports half progress and returns without awaiting, so its task is already
    /// complete. For an unknown one the task stays open until the token is cancelled.
    /// </summary>
    public async Task<WebResponse> GetAsync(string url, IProgress<float> progress, CancellationToken cancel)
    {
        // The lock lets requests be noted from more than one thread.
        lock (Asked) Asked.Add(url);
        if (Answers.TryGetValue(url, out var r)) { progress.Report(0.5f); return r; }
        // Counts the cancellation and rethrows it, so the caller still sees a cancelled task.
        try { await Task.Delay(Timeout.Infinite, cancel); }
        catch (OperationCanceledException) { Interlocked.Increment(ref Cancelled); throw; }
        // An endless delay ends only by throwing, so this line merely closes the method's return
        // path.
        throw new InvalidOperationException();
    }
}

public class WebAndUiTests
{
    [Fact]
    public void A_web_get_completes_on_the_main_thread_with_text_or_error()
    {
        var transport = new FakeTransport();
        transport.Answers["http://t/ok"] = new WebResponse(200, "2027-01-01/10:00:00");
        transport.Answers["http://t/missing"] = new WebResponse(404, "");
        var host = new GameHost(new GameHostOptions { WebTransport = transport });
        var ok = host.Web.Get("http://t/ok");
        var missing = host.Web.Get("http://t/missing");
        // The table has no such address and the transport would hang on it, so the error checked
        // below has to come from the host's own check of the address.
        var bad = host.Web.Get("ftp://t/file");
        Assert.False(ok.IsDone); // never inside the call
        // The answers are delivered while stepping, and the bound of 200 turns a lost one into a
        // failure.
        Assert.True(host.StepUntil(() => ok.IsDone && missing.IsDone && bad.IsDone, 200));
        Assert.True(ok.IsSuccess);
        Assert.Equal("2027-01-01/10:00:00", ok.Text);
        Assert.Equal("HTTP 404", missing.Error);
        Assert.Equal("Invalid address", bad.Error);
    }

    [Fact]
    public void A_silent_host_times_out_in_unscaled_frame_time_and_is_cancelled()
    {
        var transport = new FakeTransport();
        var host = new GameHost(new GameHostOptions { WebTransport = transport });
        // Stops scaled time altogether, so a timeout that still fires must be counting unscaled
        // time.
        host.Time.TimeScale = 0f;
        var r = host.Web.Get("http://t/silent", timeoutSeconds: 2f);
        // 1.9 s stays under the limit of 2 s, and the next 0.2 s brings the total to 2.1 s.
        host.StepSeconds(1.9f);
        Assert.False(r.IsDone);
        host.StepSeconds(0.2f);
        Assert.Equal("Request timeout", r.Error);
        // The cancellation may reach the transport on another thread, so the test waits up to 2000
        // ms for it and reads the counter with Volatile.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref transport.Cancelled) == 1, 2000));
    }

    /// <summary>
    /// Returns the host with the canvas, since tests need the one for stepping and input and the
    /// other as parent for their controls.
    /// </summary>
    private static (GameHost host, Canvas canvas) UiHost()
    {
        var host = TestHost.Create();
        var go = host.CreateObject("Canvas");
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        return (host, canvas);
    }

    /// <summary>
    /// Places the control by its offset from the canvas's zero corner. A control made later lies
    /// above an earlier one where they overlap.
    /// </summary>
    private static T Control<T>(Canvas canvas, string name, Vector2 at, Vector2 size) where T : Component, new()
    {
        var go = canvas.Host.CreateObject(name, canvas.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, size, at);
        go.AddComponent<Image>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Press and release need a step each: set before a single step, the button would just read as
    /// up and no click would be seen. The pointer stays at the point afterwards.
    /// </summary>
    private static void ClickAt(GameHost host, Vector2 p)
    {
        host.Input.SetPointer(p);
        host.Input.SetButton(0, true);
        host.Step(0.016f);
        host.Input.SetButton(0, false);
        host.Step(0.016f);
    }

    [Fact]
    public void Canvas_scales_with_the_window_and_rectangles_follow_their_anchors()
    {
        var (host, canvas) = UiHost();
        var panel = host.CreateObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        // Anchored to the right edge of a canvas 1280 wide: 1280 - 200 - 10 gives x = 1070.
        panel.Place(new Vector2(1, 0), new Vector2(200, 100), new Vector2(-10, 10));
        Assert.Equal(new Rect(1070, 10, 200, 100), panel.WorldRect);
        // Insets of 10 on all four sides turn 200 by 100 at (1070, 10) into 180 by 80 at (1080,
        // 20).
        var inner = host.CreateObject("Inner", panel.Transform).AddComponent<RectTransform>().Stretch(10, 10, 10, 10);
        Assert.Equal(new Rect(1080, 20, 180, 80), inner.WorldRect);

        // Twice the reference width of 1280 gives a scale of 2. Rectangles are in canvas units, so
        // the panel's does not change.
        host.Screen.Report(2560, 1440);
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        Assert.Equal(new Rect(1070, 10, 200, 100), panel.WorldRect);
    }

    [Fact]
    public void A_pointer_click_reaches_the_topmost_usable_button_only()
    {
        var (host, canvas) = UiHost();
        var below = Control<Button>(canvas, "Below", new Vector2(100, 100), new Vector2(200, 100));
        var above = Control<Button>(canvas, "Above", new Vector2(150, 120), new Vector2(100, 50));
        var clicks = new List<string>();
        below.OnClick.AddListener(() => clicks.Add("below"));
        above.OnClick.AddListener(() => clicks.Add("above"));

        // This point lies in both buttons and only the upper one may answer; (110, 110) lies in
        // the lower one alone.
        ClickAt(host, new Vector2(200, 140));
        ClickAt(host, new Vector2(110, 110));
        Assert.Equal(new[] { "above", "below" }, clicks);

        above.Interactable = false;
        ClickAt(host, new Vector2(200, 140));
        Assert.Equal(2, clicks.Count); // the disabled button still covers the one below
        // A click from code is refused as well and reports so by returning false.
        Assert.False(above.Click());
    }

    [Fact]
    public void Listeners_of_a_removed_component_are_never_called_again()
    {
        var (host, canvas) = UiHost();
        var button = Control<Button>(canvas, "Buy", Vector2.Zero, new Vector2(100, 100));
        var car = host.CreateObject("Car").AddComponent<RoutineHost>();
        // The second argument ties the listener to the car, so it goes silent once the car is
        // removed.
        button.OnClick.AddListener(() => car.Journal.Add("handled"), car);
        Assert.True(button.Click());
        host.Destroy(car.GameObject);
        host.Step(0.016f);
        button.Click();
        // Still the one entry from the first click, although the button itself was pressed again.
        Assert.Single(car.Journal);

        host.Destroy(button.GameObject);
        Assert.False(button.Click()); // pending removal already stops it
    }

    [Fact]
    public void A_focused_input_takes_typed_text_and_ends_its_edit_on_enter()
    {
        var (host, canvas) = UiHost();
        var field = Control<InputField>(canvas, "Name", new Vector2(10, 10), new Vector2(300, 40));
        field.CharacterLimit = 5;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        // The focus comes from a real click here, not from a call to Focus.
        ClickAt(host, new Vector2(20, 20));
        Assert.Same(field, host.Ui.Focused);
        // Six letters against a limit of five, so the last is dropped and "Drive" remains.
        foreach (var c in "Driver") host.Input.AddText(c);
        host.Step(0.016f);
        Assert.Equal("Drive", field.Text);
        host.Input.SetKey(Key.Backspace, true);
        host.Step(0.016f);
        // Takes effect in the same step as Enter, so Backspace is no longer held there and only
        // one letter goes, leaving "Driv".
        host.Input.SetKey(Key.Backspace, false);
        host.Input.SetKey(Key.Enter, true);
        host.Step(0.016f);
        Assert.Equal(new[] { "Driv" }, ended);
        Assert.Null(host.Ui.Focused);
    }

    [Fact]
    public void Sliders_follow_the_pointer_and_toggles_flip_on_click()
    {
        var (host, canvas) = UiHost();
        var slider = Control<Slider>(canvas, "Volume", new Vector2(0, 0), new Vector2(200, 20));
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // 150 of 200 is three quarters of the track, 7.5 out of 10, which WholeNumbers rounds to
        // 8.
        host.Input.SetPointer(new Vector2(150, 10));
        host.Input.SetButton(0, true);
        host.Step(0.016f);
        Assert.Equal(8f, slider.Value);
        // The button is still down, so the slider keeps following far beyond its right end and
        // stops at its maximum.
        host.Input.SetPointer(new Vector2(500, 10));
        host.Step(0.016f);
        Assert.Equal(10f, slider.Value);
        // Released here so that the click on the toggle starts with a press of its own.
        host.Input.SetButton(0, false);
        host.Step(0.016f);

        var toggle = Control<Toggle>(canvas, "Mute", new Vector2(0, 100), new Vector2(50, 50));
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        ClickAt(host, new Vector2(10, 110));
        // The click switched the toggle on; this switches it off again without reaching the
        // listener, so only one value is seen.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void Immediate_gui_buttons_report_a_click_in_the_release_frame()
    {
        var host = TestHost.Create();
        var gui = host.CreateObject("gui").AddComponent<GuiUser>();
        ClickAt(host, new Vector2(20, 20));
        // A click spans two frames and OnGUI runs in both, yet only one of them counts.
        Assert.Equal(1, gui.Clicks);
        ClickAt(host, new Vector2(500, 500));
        Assert.Equal(1, gui.Clicks);
        // The button is listed among the drawn commands even though the last click missed it.
        Assert.Contains(host.Gui.Commands, c => c.Text == "Spawn");
    }

    private sealed class GuiUser : Component
    {
        public int Clicks;
        protected override void OnGUI()
        {
            // One call both draws the button and tells whether it was clicked, so it has to be
            // made again in each OnGUI.
            if (Host.Gui.Button(new Rect(10, 10, 100, 40), "Spawn")) Clicks++;
        }
    }

    [Fact]
    public void Animator_moves_on_a_trigger_after_the_exit_time_and_reports_tags()
    {
        var host = TestHost.Create();
        // Idle loops and is left only by the trigger. Show goes back by itself: its ExitTime is
        // measured in lengths of the state, so 1 means after 0.5 s.
        var anim = host.CreateObject("Banner").AddComponent<Animator>(a => a.Controller = new AnimatorController
        {
            States = new[]
            {
                new AnimatorState { Name = "Idle", Tag = "Idle", Length = 1f, Loop = true },
                new AnimatorState { Name = "Show", Tag = "Busy", Length = 0.5f },
            },
            Transitions = new[]
            {
                new AnimatorTransition { From = "Idle", To = "Show", Conditions = new[] { new AnimatorCondition("Open", ConditionKind.Trigger) } },
                new AnimatorTransition { From = "Show", To = "Idle", ExitTime = 1f },
            },
        });
        // 0.3 s without the trigger must leave Idle in place.
        host.StepFrames(3, 0.1f);
        Assert.True(anim.CurrentState.IsTag("Idle"));
        anim.SetTrigger("Open");
        host.Step(0.1f);
        Assert.True(anim.CurrentState.IsName("Show"));
        // About 0.3 s into Show its 0.5 s are not over yet; the three further frames pass that
        // mark and bring Idle back.
        host.StepFrames(3, 0.1f);
        Assert.True(anim.CurrentState.IsName("Show"));
        host.StepFrames(3, 0.1f);
        Assert.True(anim.CurrentState.IsTag("Idle"));
    }
}
