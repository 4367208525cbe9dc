/*
 * Checks how PopupWindow queues texts, shows them one at a time and hides its banner, using a
 * small hand-built banner instead of a game scene. Make builds the holder, window, animator, text
 * and sound; Run then steps fixed frames and records what is on screen after each. The expected
 * sequences follow from the 0.1 s frame and the 0.45 s show animation, so changing either one
 * shifts the counts. The last test builds its own banner without an animator or sound.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Shell;
using static Tarmaris.Game.Tests.Shell.ShellTestSupport;

namespace Tarmaris.Game.Tests.Shell;

public class PopupWindowTests
{
    /// <summary>
    /// Five frames are the first to pass the 0.45 s animation (0.5 s), while four reach only 0.4 s.
    /// </summary>
    private const float Frame = 0.1f;

    private sealed class Banner
    {
        public required GameHost Host;
        public required PopupWindow Popup;
        public required GameObject Window;
        public required Text Text;
        public required Animator Animator;
        public required AudioSource Audio;
    }

    /// <summary>A banner whose show animation lasts 0.45 s, then returns to an "Idle"-tagged state.</summary>
    private static Banner Make(Action<GameHost>? before = null)
    {
        // NewHost clears PopupWindow.Instance, so the instance a test sees was registered by the
        // banner built here.
        var host = NewHost();
        before?.Invoke(host);
        Text text = null!;
        Animator animator = null!;
        AudioSource audio = null!;
        GameObject window = null!;
        // The references are filled in before the components wake together, so PopupWindow starts
        // with its text and sound already set. Build then runs one zero-length frame, which uses
        // up none of the animation time.
        var holder = Build(host, "PopupHolder", go =>
        {
            window = host.CreateObject("Banner", go.Transform);
            // Hidden comes first and is the resting state. An ExitTime of 1 leaves the show state
            // only when its full length has played.
            animator = window.AddComponent<Animator>(a => a.Controller = new AnimatorController
            {
                States = new[]
                {
                    new AnimatorState { Name = "Hidden", Tag = "Idle" },
                    new AnimatorState { Name = PopupWindow.ShowState, Length = 0.45f },
                },
                Transitions = new[] { new AnimatorTransition { From = PopupWindow.ShowState, To = "Hidden", ExitTime = 1f } },
            });
            text = host.CreateObject("Text", window.Transform).AddComponent<Text>();
            audio = go.AddComponent<AudioSource>(a => a.Clip = new AudioClip("blip", new float[100]));
            go.AddComponent<PopupWindow>(p => { p.popupText = text; p.notificationAudio = audio; });
        });
        return new Banner { Host = host, Popup = holder.GetComponent<PopupWindow>()!, Window = window, Text = text, Animator = animator, Audio = audio };
    }

    /// <summary>Steps frames and records, per frame, the text on screen (null while the banner is hidden).</summary>
    private static List<string?> Run(Banner b, int frames)
    {
        // Reads the banner after each step, so a text swapped in during a frame is recorded for
        // that same frame.
        var seen = new List<string?>();
        for (var i = 0; i < frames; i++)
        {
            b.Host.Step(Frame);
            seen.Add(b.Window.ActiveSelf ? b.Text.Value : null);
        }
        return seen;
    }

    [Fact]
    public void The_banner_registers_and_is_hidden_until_a_text_comes()
    {
        var b = Make();
        Assert.Same(b.Popup, PopupWindow.Instance);
        Assert.False(b.Window.ActiveSelf);
    }

    [Fact]
    public void A_text_queued_while_hidden_is_on_screen_with_animation_and_sound_before_the_call_returns()
    {
        var b = Make();
        b.Popup.AddToQueue("Fuel tank full");
        Assert.True(b.Window.ActiveSelf);
        Assert.Equal("Fuel tank full", b.Text.Value);
        Assert.True(b.Animator.CurrentState.IsName(PopupWindow.ShowState));
        Assert.True(b.Audio.IsPlaying);
        Assert.Equal(1, b.Audio.PlayCount);
    }

    [Fact]
    public void Texts_show_one_at_a_time_in_arrival_order_each_until_idle_then_the_banner_hides()
    {
        var b = Make();
        b.Popup.AddToQueue("one");
        b.Popup.AddToQueue("two");
        b.Popup.AddToQueue("two");
        b.Popup.AddToQueue("");
        // The 24 frames cover 4 for the first text, 5 for each of the three after it, and 5 with
        // the banner hidden. The first gets 4 because its showing before any step is not recorded.
        var seen = Run(b, 24);

        // The 0.45 s show animation is found idle at the fifth check after each showing; the next text replaces
        // it in that frame, and the banner hides at the idle check after the last one.
        var expected = Enumerable.Repeat<string?>("one", 4)
            .Concat(Enumerable.Repeat<string?>("two", 10))
            .Concat(Enumerable.Repeat<string?>("", 5))
            .Concat(Enumerable.Repeat<string?>(null, 5));
        Assert.Equal(expected, seen);
        // The sound plays once per queued text, so the repeated "two" counts twice even though the
        // screen does not change between them.
        Assert.Equal(4, b.Audio.PlayCount);
        Assert.False(b.Popup.IsShowing);
    }

    [Fact]
    public void A_text_queued_while_another_shows_does_not_cut_it_short()
    {
        var b = Make();
        b.Popup.AddToQueue("first");
        b.Host.Step(Frame);
        b.Popup.AddToQueue("second");
        // One frame has already passed, so entries 0 to 2 are frames 2 to 4 of the first showing;
        // "second" takes over at entry 3, the fifth frame.
        var seen = Run(b, 6);
        Assert.Equal("first", seen[0]);
        Assert.Equal("first", seen[2]);
        Assert.Contains("second", seen);
    }

    /// <summary>
    /// Queues one text in the first frame in which it finds the animator idle; Done keeps it from
    /// queueing again in later idle frames.
    /// </summary>
    private sealed class QueueWhenIdle : Component
    {
        public Animator? Animator;
        public PopupWindow? Popup;
        public bool Done;

        protected override void Update()
        {
            if (Done || Animator is null || !Animator.CurrentState.IsTag(PopupWindow.IdleTag)) return;
            Done = true;
            Popup!.AddToQueue("late");
        }
    }

    [Fact]
    public void A_text_queued_in_the_frame_the_animation_turns_idle_shows_in_place_of_hiding()
    {
        var b = Make();
        // Must come before the helper is added: until a text shows, the animator rests in the
        // idle-tagged state and the helper would fire at once.
        b.Popup.AddToQueue("early");
        b.Host.CreateObject("Late").AddComponent<QueueWhenIdle>(q => { q.Animator = b.Animator; q.Popup = b.Popup; });
        var seen = Run(b, 8);
        var i = seen.IndexOf("late");
        // IndexOf gives -1 when the text never appeared, so this also proves that it was shown.
        Assert.True(i > 0);
        Assert.DoesNotContain(null, seen.Take(i + 1));
    }

    [Fact]
    public void Switching_the_holder_off_while_a_text_shows_keeps_the_rest_and_does_not_jam()
    {
        var b = Make();
        b.Popup.AddToQueue("shown");
        b.Popup.AddToQueue("waiting");
        b.Host.Step(Frame);
        // Interrupts "shown" in the middle of its animation. The window must go inactive itself,
        // and texts queued before and during the break must be kept.
        b.Popup.GameObject.SetActive(false);
        b.Popup.AddToQueue("while off");
        b.Host.StepFrames(5, Frame);
        Assert.Empty(b.Host.Log.Errors);
        Assert.False(b.Window.ActiveSelf);

        // Switching back on shows the next waiting text at once, without a frame, and does not
        // resume the interrupted one.
        b.Popup.GameObject.SetActive(true);
        Assert.True(b.Window.ActiveSelf);
        Assert.Equal("waiting", b.Text.Value);
        // Two texts of about five frames each fit well within 20 frames, so the last entry must be
        // the hidden banner.
        var seen = Run(b, 20);
        Assert.Contains("while off", seen);
        Assert.Null(seen[^1]);

        b.Popup.AddToQueue("after");
        Assert.Equal("after", b.Text.Value);
        Assert.True(b.Window.ActiveSelf);
    }

    /// <summary>
    /// With no animation to wait for, each frame counts as idle: the first step replaces "a" with
    /// "b" and the second hides the banner.
    /// </summary>
    [Fact]
    public void A_banner_without_an_animator_still_moves_on_each_frame()
    {
        var host = NewHost();
        Text text = null!;
        var holder = Build(host, "Holder", go =>
        {
            var window = host.CreateObject("Banner", go.Transform);
            text = window.AddComponent<Text>();
            go.AddComponent<PopupWindow>(p => p.popupText = text);
        });
        var popup = holder.GetComponent<PopupWindow>()!;
        popup.AddToQueue("a");
        popup.AddToQueue("b");
        host.Step(Frame);
        Assert.Equal("b", text.Value);
        host.Step(Frame);
        Assert.False(popup.IsShowing);
    }
}
