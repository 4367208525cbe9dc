/*
 * Checks the small display and utility components one by one, each built on its own host and
 * driven by the clicks, key presses or stepped frames it would meet in play. Results are read from
 * the host's application, screen, preference and log state as well as from the component. Timed
 * behaviour is checked from both sides of its limit, with one step ending just before it and the
 * next just after.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Shell;
using static Tarmaris.Game.Tests.Shell.ShellTestSupport;

namespace Tarmaris.Game.Tests.Shell;

public class DisplayAndUtilityTests
{
    /// <summary>
    /// Builds a button with a label and a switch component of type T on the same object. The wire
    /// callback passes only the label, and nothing here connects the button to T, so a click has an
    /// effect only if T hooks itself up while starting. The before callback runs ahead of the
    /// build, so that T starts with the stored preferences and levels it sets.
    /// </summary>
    private static (GameHost host, Button button, Text label) SwitchOn<T>(Action<T, Text> wire, Action<GameHost>? before = null) where T : Component, new()
    {
        var host = NewHost();
        before?.Invoke(host);
        Text label = null!;
        var go = Build(host, typeof(T).Name, g =>
        {
            g.AddComponent<Image>();
            label = host.CreateObject("Label", g.Transform).AddComponent<Text>();
            g.AddComponent<Button>();
            g.AddComponent<T>(c => wire(c, label));
        });
        return (host, go.GetComponent<Button>()!, label);
    }

    [Fact]
    public void The_frame_rate_switch_starts_at_60_and_taps_toggle_30_and_60()
    {
        var (host, button, label) = SwitchOn<TargetFrameSwitch>((s, l) => s.CurrentFpsText = l);
        Assert.Equal(("60", 60), (label.Value, host.App.TargetFrameRate));
        var shown = new List<string>();
        for (var i = 0; i < 3; i++) { button.Click(); shown.Add(label.Value); }
        Assert.Equal(new[] { "30", "60", "30" }, shown);

        // A rate that is neither 30 nor 60 has no opposite to toggle to; the next tap brings it to
        // 60.
        host.App.TargetFrameRate = 120;
        button.Click();
        Assert.Equal("60", label.Value);
    }

    [Fact]
    public void The_quality_switch_applies_the_current_level_when_none_is_stored_and_wraps_on_tap()
    {
        var (host, button, label) = SwitchOn<QualitySwitch>((s, l) => s.CurrentFpsText = l, h => h.App.QualityLevel = 2);
        Assert.Equal((2, "Medium"), (host.App.QualityLevel, label.Value));
        // Starting applies level 2 without storing it. The key appears only after a tap, so a
        // player who never touches the switch has no stored choice.
        Assert.False(host.Prefs.HasKey("Quality"));

        button.Click();
        Assert.Equal((3, "High", 3), (host.App.QualityLevel, label.Value, host.Prefs.GetInt("Quality")));
        // Only the preference is moved to the last level, while the applied level stays at 3. The
        // tap still wraps to 0, which shows that it counts on from the stored number and not from
        // the applied one.
        host.Prefs.SetInt("Quality", host.App.QualityNames.Count - 1);
        button.Click();
        Assert.Equal((0, "Very Low", 0), (host.App.QualityLevel, label.Value, host.Prefs.GetInt("Quality")));
    }

    /// <summary>
    /// The first row is in range and is used as stored. The others are too large or negative, and
    /// give way to level 1, which is set before the start.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(99, 1)]
    [InlineData(-3, 1)]
    [InlineData(int.MaxValue, 1)]
    public void A_stored_quality_out_of_range_falls_back_to_the_current_level(int stored, int applied)
    {
        var (host, button, label) = SwitchOn<QualitySwitch>((s, l) => s.CurrentFpsText = l, h =>
        {
            h.App.QualityLevel = 1;
            h.Prefs.SetInt("Quality", stored);
        });
        Assert.Equal(applied, host.App.QualityLevel);
        Assert.Equal(host.App.QualityNames[applied], label.Value);
        button.Click();
        // The tap must step on from the level in use. With int.MaxValue stored the expected result
        // is 2, where adding one to the raw number would overflow. The row with 4 expects 5, so it
        // needs at least six quality names.
        Assert.Equal(applied + 1, host.Prefs.GetInt("Quality"));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_fps_counter_reads_60_at_a_steady_60_and_stands_still_while_time_is_stopped()
    {
        var host = NewHost();
        // Without the builder's own step, the counter sees only frames of 1/60 second from its
        // first one on.
        var text = Build(host, "Fps", g => { g.AddComponent<Text>(); g.AddComponent<FPSCounter>(); }, step: false).GetComponent<Text>()!;
        host.StepFrames(25, 1f / 60f);
        Assert.Equal("60", text.Value);
        host.StepFrames(40, 1f / 60f);
        Assert.Equal("60", text.Value);

        var counter = text.GetComponent<FPSCounter>()!;
        // At a time scale of zero the counter's timer must not move over a hundred frames, and the
        // last reading stays on screen.
        host.Time.TimeScale = 0f;
        var timer = counter.Timer;
        host.StepFrames(100, 1f / 60f);
        Assert.Equal(timer, counter.Timer);
        Assert.Equal("60", text.Value);
    }

    [Fact]
    public void Resize_asks_for_800_rows_at_the_screens_width_and_cameras_keep_the_screens_proportions()
    {
        var host = NewHost(width: 2400, height: 1080);
        var cam = host.CreateObject("Cam").AddComponent<Camera>();
        var handler = Build(host, "Resolution", g => g.AddComponent<ScreenResolutionHandler>()).GetComponent<ScreenResolutionHandler>()!;
        // Only the rows shrink, from 1080 to 800. The camera's aspect must still be 2400/1080,
        // about 2.22; taking it from the render size would give 3 and distort the picture.
        Assert.Equal((2400, 800), host.Screen.RenderResolution);
        Assert.Contains(cam, handler.cams);
        Assert.Equal(2400f / 1080f, cam.Aspect, 4);

        handler.UpScale();
        Assert.Equal((2400, 1080), host.Screen.RenderResolution);
        // The window's size is the player's: neither asks the window to change.
        Assert.Null(host.Screen.ConsumeResolutionRequest());
        Assert.Equal((2400, 1080), (host.Screen.Width, host.Screen.Height));
    }

    [Fact]
    public void SelfDestruct_counts_from_the_latest_showing()
    {
        var host = NewHost();
        var go = Build(host, "Toast", g => g.AddComponent<SelfDestruct>());
        // One second showing, one hidden, then 2.9 showing: 4.9 seconds in all and the object is
        // still there. It goes within the next 0.2, so the limit of about three seconds starts
        // again with each activation.
        host.StepSeconds(1f, 0.1f);
        go.SetActive(false);
        host.StepSeconds(1f, 0.1f);
        go.SetActive(true);
        host.StepSeconds(2.9f, 0.1f);
        Assert.False(go.IsDestroyed);
        host.StepSeconds(0.2f, 0.1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void UIDisapper_hides_its_object_after_each_full_showing()
    {
        var host = NewHost();
        var go = Build(host, "Hint", g => g.AddComponent<UIDisapper>());
        host.StepSeconds(4.9f, 0.1f);
        Assert.True(go.ActiveSelf);
        host.StepSeconds(0.2f, 0.1f);
        Assert.False(go.ActiveSelf);
        // The object was hidden, not destroyed, so it can be shown again. The second showing has
        // to start its own count of about five seconds to end hidden once more.
        go.SetActive(true);
        host.StepSeconds(5.1f, 0.1f);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void Screenshots_get_new_guid_names_under_the_path_prefix()
    {
        var host = NewHost();
        var shot = Build(host, "Shot", g => g.AddComponent<Screenshot>()).GetComponent<Screenshot>()!;
        host.Input.PressKey(Screenshot.CaptureKey);
        host.Step(0.016f);
        // The component keeps only its latest name, so the first is copied before the second
        // capture replaces it.
        var first = shot.fileName;
        // The key is released for a whole frame, so that pressing it again counts as a new press
        // and not as one held down.
        host.Input.ReleaseKey(Screenshot.CaptureKey);
        host.Step(0.016f);
        host.Input.PressKey(Screenshot.CaptureKey);
        host.Step(0.016f);

        Assert.Matches("^screenshot [0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\\.png$", first);
        Assert.NotEqual(first, shot.fileName);
        Assert.Equal(new[] { first, shot.fileName }, host.App.PendingScreenshots);

        // The path is put in front of the name as plain text, so it has to bring its own closing
        // slash.
        shot.path = "/tmp/shots/";
        host.Input.ReleaseKey(Screenshot.CaptureKey);
        host.Step(0.016f);
        host.Input.PressKey(Screenshot.CaptureKey);
        host.Step(0.016f);
        Assert.Equal("/tmp/shots/" + shot.fileName, host.App.PendingScreenshots[^1]);
    }

    [Fact]
    public void A_bare_screenshot_name_lands_in_the_games_screenshot_folder()
    {
        // The host is made directly here in order to set a screenshot folder. The component's path
        // is left alone, and the bare file name is then joined to that folder.
        var host = new GameHost(new GameHostOptions { ScreenshotFolder = "/data/Tarmaris/screenshots" });
        var shot = Build(host, "Shot", g => g.AddComponent<Screenshot>()).GetComponent<Screenshot>()!;
        host.Input.PressKey(Screenshot.CaptureKey);
        host.Step(0.016f);
        Assert.Equal(Path.Combine("/data/Tarmaris/screenshots", shot.fileName), Assert.Single(host.App.PendingScreenshots));
    }

    [Theory]
    [InlineData("OpenInstagram", "https://social.test/i")]
    [InlineData("OpenFacebook", "https://social.test/f")]
    [InlineData("OpenDiscord", "https://social.test/d")]
    [InlineData("OpenTiktok", "https://social.test/t")]
    public void Each_social_button_opens_its_own_link(string operation, string link)
    {
        var opened = new List<string>();
        var host = NewHost(links: opened.Add);
        var go = Build(host, "Links", g => g.AddComponent<OpenURL>(o =>
        {
            o.instagramLink = "https://social.test/i"; o.facebookLink = "https://social.test/f";
            o.discordLink = "https://social.test/d"; o.tiktokLink = "https://social.test/t";
        }));
        // The operation is reached by its method name as text, so renaming one of these methods
        // breaks the call without a compile error. All four links are set, and the exact list
        // shows that just the matching one opened, once.
        go.SendMessage(operation);
        Assert.Equal(new[] { link }, opened);
    }

    [Fact]
    public void A_ui_element_follows_its_target_through_the_character_camera_also_from_behind()
    {
        var host = NewHost();
        var camGo = host.CreateObject("CharacterCam");
        // The follower finds its camera by this tag, as the test never hands it one.
        camGo.Tag = ButtonToWorldspace.CharacterCamTag;
        camGo.AddComponent<Camera>();
        camGo.Transform.Position = Vector3.Zero;
        camGo.Transform.LookAt(new Vector3(0, 0, 10));
        var target = host.CreateObject("Target").Transform;
        target.Position = new Vector3(0, 0, 10);
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var follower = Build(host, "Marker", g => g.AddComponent<ButtonToWorldspace>(b => b.targetTransform = target));
        follower.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        // An existing RectTransform is reused, or one is added, and then it is assigned by hand,
        // because the marker joins the canvas only after it was built.
        var rect = follower.GetComponent<RectTransform>() ?? follower.AddComponent<RectTransform>();
        follower.GetComponent<ButtonToWorldspace>()!.rectTransform = rect;

        host.Step(0.016f);
        // The target lies on the camera's axis, so it must land in the middle of the screen, which
        // is 1280 by 720 here.
        Assert.Equal(new Vector2(640, 360), rect.WorldRect.Center);

        // Now the target is behind the camera and off to the side. The projected position must
        // remain a finite number, and the negative depth is what marks it as behind.
        target.Position = new Vector3(2, 0, -10);
        host.Step(0.016f);
        var c = rect.WorldRect.Center;
        Assert.True(float.IsFinite(c.X) && float.IsFinite(c.Y));
        Assert.True(rect.AnchoredZ < 0f);
    }

    [Fact]
    public void The_button_creator_makes_its_button_on_the_panel_with_text_and_a_logging_click()
    {
        var host = NewHost();
        // The template has to be registered before the creator is built, since the creator makes
        // its button while starting. The text sits on a child object, where the check below
        // searches for it.
        host.Templates.Register("UI/TestButton", root =>
        {
            root.AddComponent<Image>();
            root.AddComponent<Button>();
            host.CreateObject("Text", root.Transform).AddComponent<Text>();
        });
        var panel = host.CreateObject("Panel").AddComponent<RectTransform>();
        var creator = Build(host, "Creator", g => g.AddComponent<ButtonCreator>(b => { b.buttonTemplate = "UI/TestButton"; b.panelToAttachButtonsTo = panel; }))
            .GetComponent<ButtonCreator>()!;

        var made = creator.Created!;
        Assert.Same(panel.Transform, made.Transform.Parent);
        Assert.Equal("This is button text", made.GetComponentInChildren<Text>()!.Value);
        made.Click();
        Assert.True(host.Log.Contains("clicked!"));
    }
}
