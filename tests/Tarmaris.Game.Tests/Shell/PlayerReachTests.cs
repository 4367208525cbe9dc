/*
 * Plays through the Garage and City scenes, and the Demo HUD, by clicking real buttons, moving the
 * pointer and stepping frames on a headless host. Garage builds a host with a fixed seed and loads
 * the menu scene, while World supplies a running world scene and, for the City, a character
 * spawned through its button. Named and Press find and click controls by object name, and
 * AssertOnScreenAndClear checks the layout of one control against its neighbours. Clicks and input
 * take effect over frames, so tests step the host before reading most results. Several tests end
 * by checking that the host logged no errors.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Shell;
using Tarmaris.Game.Showroom;
using Tarmaris.Game.Tests.WorldCore;
using Tarmaris.Packages.Voice;

namespace Tarmaris.Game.Tests.Shell;

/// <summary>The shell's components played the way a player meets them in the real scenes.</summary>
public class PlayerReachTests
{
    /// <summary>
    /// Runs beforeLoad after the scenes are registered but before the Garage loads, so preferences
    /// written there are already stored when the scene's components start. The three frames
    /// afterwards let the menu settle.
    /// </summary>
    private static GameHost Garage(Action<GameHost>? beforeLoad = null)
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 5 });
        GameScenes.Register(host, new GameServices(host, new GameSettings()));
        beforeLoad?.Invoke(host);
        host.Scenes.LoadNow(GameScenes.Garage);
        host.StepFrames(3);
        return host;
    }

    /// <summary>
    /// Searches inactive objects too, because panels such as the quit dialog start hidden. Single
    /// makes the lookup throw when no component, or more than one, carries the name.
    /// </summary>
    private static T Named<T>(GameHost host, string name) where T : Component =>
        host.FindObjectsOfType<T>(includeInactive: true).Single(c => c.Name == name);

    /// <summary>
    /// Forces the button interactable and then requires Click to report success, so a refused click
    /// fails here by name rather than in a later assertion.
    /// </summary>
    private static void Press(GameHost host, string button)
    {
        var b = Named<Button>(host, button);
        b.Interactable = true; // the name gate holds the menu while no backend answers
        Assert.True(b.Click(), $"{button} did not take the click");
    }

    [Fact]
    public void Play_turns_the_sound_on_releases_assets_and_loads_the_city_behind_a_rising_progress_bar()
    {
        // The player muted the menu: the map still plays its sound, and the stored choice stays.
        var host = Garage(h => h.Prefs.SetInt(SoundManager.MuteKey, 1));
        Assert.True(host.Audio.Paused);

        Press(host, "PlayButton");
        Assert.False(host.Audio.Paused);
        Assert.Contains(host.Log.Entries, e => e.Message == "Unused assets unloaded.");
        var loading = host.FindObjectOfType<LoadingProgress>()!;
        Assert.True(loading.IsShowing);
        // Kept from before the load because the bar belongs to the Garage and goes away with it;
        // the loop therefore checks Exists before each reading.
        var bar = Named<Image>(host, "ProgressFill");
        var seen = new List<float> { bar.FillAmount };
        // A second press while the map loads starts no second load.
        Press(host, "PlayButton");
        // Ends when the City becomes active, or once 30 fill values are collected, so a stalled
        // load fails the scene check below instead of hanging while the bar lives.
        while (host.Scenes.ActiveScene.Name == GameScenes.Garage && seen.Count < 30)
        {
            host.StepFrames(1);
            if (Component.Exists(bar)) seen.Add(bar.FillAmount);
        }
        Assert.Equal(GameScenes.City, host.Scenes.ActiveScene.Name);
        // Two distinct values prove that the bar moved, and the comparison with the sorted list
        // proves that it never went backwards; equal neighbours are allowed.
        Assert.True(seen.Distinct().Count() >= 2, "the bar never moved: " + string.Join(", ", seen));
        Assert.Equal(seen.OrderBy(v => v), seen);
        // Exactly one load message is what shows that the second press was ignored.
        Assert.Single(host.Log.Entries, e => e.Message.StartsWith("Scene 'City' loaded", StringComparison.Ordinal));

        host.StepFrames(2);
        Assert.False(host.Audio.Paused);
        Assert.Equal(1, host.Prefs.GetInt(SoundManager.MuteKey));
        Assert.True(Tarmaris.Game.World.My_RCC.Instance!.vehicleAudioListner!.Enabled);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Quit_asks_first_stay_keeps_the_game_and_quit_game_ends_it()
    {
        var host = Garage();
        // Takes the GameObject once, so its active state can be followed while the panel is opened
        // and closed.
        var panel = Named<Image>(host, "QuitPanel").GameObject;
        Press(host, "QuitButton");
        Assert.True(panel.ActiveSelf);
        Press(host, "CancelQuitButton");
        Assert.False(panel.ActiveSelf);
        Assert.False(host.QuitRequested);

        Press(host, "QuitButton");
        Press(host, "ConfirmQuitButton");
        Assert.True(host.QuitRequested);
    }

    [Theory]
    [InlineData("QuitButton")]
    [InlineData("FreeLookButton")]
    public void The_garage_buttons_sit_on_screen_clear_of_every_other_control(string name)
    {
        var host = Garage();
        AssertOnScreenAndClear(host, Named<Button>(host, name), includeHidden: true);
    }

    /// <summary>The control lies inside its canvas and overlaps no other control of that canvas.</summary>
    private static void AssertOnScreenAndClear(GameHost host, Selectable mine, bool includeHidden, Func<Selectable, bool>? skip = null)
    {
        var canvas = mine.GetComponentInParent<Canvas>()!;
        var size = canvas.CanvasSize!.Value;
        var rect = mine.GetComponent<RectTransform>()!.WorldRect;
        // Touching the canvas edge still counts as on screen, since the bounds are compared
        // inclusively.
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= size.X && rect.YMax <= size.Y, $"{mine.Name} at {rect} is off screen");
        foreach (var other in host.FindObjectsOfType<Selectable>(includeInactive: includeHidden))
        {
            // Positions are compared within one canvas, so controls of another canvas are passed
            // over, as are the control itself and those the caller skips.
            if (other == mine || skip?.Invoke(other) == true || other.GetComponentInParent<Canvas>() != canvas) continue;
            var r = other.GetComponent<RectTransform>()!.WorldRect;
            // Strict comparisons let neighbours share an edge: spans 0 to 100 and 100 to 200 do
            // not overlap, because 100 < 100 is false, while 0 to 100 and 99 to 200 do.
            var overlap = rect.X < r.XMax && r.X < rect.XMax && rect.Y < r.YMax && r.Y < rect.YMax;
            Assert.False(overlap, $"{mine.Name} at {rect} covers {other.Name} at {r}");
        }
    }

    [Fact]
    public void Free_look_turns_the_camera_round_the_car_with_a_drag_and_hands_it_back_to_the_orbit()
    {
        var host = Garage();
        var camera = host.FindWithTag("MainCamera")!.Transform;
        var orbit = host.FindObjectOfType<RotateCamera>()!;
        var free = host.FindObjectOfType<MoveAroundObject>(includeInactive: true)!;
        Assert.False(free.Enabled);
        host.StepFrames(30); // the orbit eases in
        // Measured after the easing has run, as this is the distance that free look must take over
        // and then keep during the drag.
        var distance = Vector3.Distance(camera.Position, orbit.target!.Position);

        Press(host, "FreeLookButton");
        // The label names the view that the next press brings, so it reads as orbit while free
        // look is on.
        Assert.Equal(ShowroomViewSwitch.OrbitText, Named<Button>(host, "FreeLookButton").GetComponentInChildren<Text>()!.Value);
        Assert.True(free.Enabled);
        Assert.False(orbit.Enabled);
        Assert.Equal(distance, free.distanceToTarget, 3);

        // A drag over the car from the middle to the right, as a player's mouse does it.
        var before = camera.Rotation;
        host.Input.SetPointer(new Vector2(640, 260));
        host.Input.SetButton(0, true);
        // The frame in which the button goes down must not turn the camera; it only begins the
        // drag.
        host.StepFrames(1);
        Assert.Equal(before, camera.Rotation);
        // Eight moves of 20 pixels, one per frame, carry the pointer from 640 to 800.
        for (var x = 660; x <= 800; x += 20)
        {
            host.Input.SetPointer(new Vector2(x, 260));
            host.StepFrames(1);
        }
        host.Input.SetButton(0, false);
        host.StepFrames(1);
        // The dot product of two rotations is the cosine of half the angle between them, so a
        // value under 0.99 means a turn of more than about 16 degrees.
        Assert.True(Quaternion.Dot(before, camera.Rotation) < 0.99f, "the drag did not turn the camera");
        Assert.Equal(distance, Vector3.Distance(camera.Position, orbit.target.Position), 2);

        Press(host, "FreeLookButton");
        Assert.False(free.Enabled);
        Assert.True(orbit.Enabled);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>The city run on its own (offline), with the player's character spawned from its SPAWN button.</summary>
    private static WorldCoreKit World(string scene)
    {
        if (scene != GameScenes.City) return WorldCoreKit.World(scene);
        // The City is taken unsettled because its character appears only after the spawn button is
        // clicked, and that button is usable only after a wait.
        var kit = WorldCoreKit.World(scene, settle: false);
        var spawn = kit.Button("SpawnCharacterButton");
        // Waits for the car as well as the button, since the voice test later walks the character
        // to that car.
        Assert.True(kit.Host.StepUntil(() => kit.Car is not null && spawn.IsActiveAndEnabled && spawn.Interactable, 600), "the city never offered its spawn");
        Assert.True(spawn.Click());
        Assert.True(kit.Host.StepUntil(() => kit.Player is not null, 600), "the character never spawned");
        kit.Host.StepFrames(2);
        return kit;
    }

    [Fact]
    public void The_voice_buttons_follow_the_voice_switch_and_whether_the_player_walks_or_drives()
    {
        var kit = World(GameScenes.City);
        var onFoot = kit.Button("CharacterMicButton").GameObject;
        var inCar = kit.Button("CarMicButton").GameObject;
        var broadcast = kit.Host.FindObjectOfType<ProximityBroadcast>()!;
        Assert.True((onFoot.ActiveInHierarchy, inCar.ActiveInHierarchy) == (true, false), "on foot the character's button shows");

        // The microphone button mutes and unmutes the player.
        kit.Button("CharacterMicButton").Click();
        Assert.False(broadcast.Enabled);
        Assert.Equal(VoiceButton.MicOffText, onFoot.GetComponentInChildren<Text>()!.Value);
        kit.Button("CharacterMicButton").Click();
        Assert.True(broadcast.Enabled);

        // The character has to stand by the car before the get-in button can be used.
        kit.WalkToCar();
        kit.Button("GetInButton").Click();
        kit.Host.StepFrames(2);
        Assert.True((onFoot.ActiveInHierarchy, inCar.ActiveInHierarchy) == (false, true), "in the car the car's button shows");

        // Voice chat switched off: neither shows, and the switch's choice holds for the next scene too.
        var voice = kit.Host.FindObjectOfType<VoiceChatController>()!;
        voice.OnButtonPress();
        kit.Host.StepFrames(2);
        Assert.False(onFoot.ActiveInHierarchy || inCar.ActiveInHierarchy);
        // Switching voice chat off also stops the broadcast, not just the buttons.
        Assert.False(broadcast.Enabled);
        voice.OnButtonPress();
        kit.Host.StepFrames(2);
        Assert.True(inCar.ActiveInHierarchy);

        kit.Button("GetOutButton").Click();
        kit.Host.StepFrames(2);
        Assert.True((onFoot.ActiveInHierarchy, inCar.ActiveInHierarchy) == (true, false));
        Assert.Empty(kit.Host.Log.Errors);
    }

    [Fact]
    public void With_voice_chat_stored_off_the_city_starts_with_both_voice_buttons_hidden()
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 7 });
        // A stored 1 means voice chat is off. It is written before the City loads so that the
        // scene starts with it.
        host.Prefs.SetInt(VoiceChatController.VoiceKey, 1);
        GameScenes.Register(host, new GameServices(host, new GameSettings()));
        host.Scenes.LoadNow(GameScenes.City);
        host.StepSeconds(3f);
        // Checks ActiveSelf on the objects that hold the VoiceButton, so a hidden parent panel
        // cannot make the test pass.
        foreach (var name in new[] { "CharacterVoiceButton", "CarVoiceButton" })
            Assert.False(host.FindObjectsOfType<VoiceButton>(includeInactive: true).Single(v => v.Name == name).GameObject.ActiveSelf);
        Assert.False(host.FindObjectOfType<ProximityBroadcast>(includeInactive: true)!.Enabled);
    }

    [Theory]
    [InlineData(GameScenes.City)]
    [InlineData(GameScenes.Demo)]
    public void The_voice_buttons_sit_on_screen_clear_of_every_other_control_of_the_hud(string scene)
    {
        var kit = World(scene);
        // The two voice buttons share one spot: only one shows at a time.
        AssertOnScreenAndClear(kit.Host, kit.Button("CharacterMicButton"), includeHidden: false,
            skip: other => other.Name.EndsWith("MicButton", StringComparison.Ordinal));
    }
}
