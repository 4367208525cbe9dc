/*
 * Exercises the sound, voice-chat and music switches, the generated clips and the microphone
 * request against a game host made for the test. The helpers first run an optional callback that
 * writes stored preferences, then build the component with its label, buttons or clips wired, and
 * hand the parts back. A test presses the switch or steps frames, then compares the host's audio
 * state, the stored preference and the label. The stored numbers read backwards: in the sound,
 * voice and music preferences 1 means off, and 0 means on where it is checked.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Content.Audio;
using Tarmaris.Game.Shell;
using Tarmaris.Packages.Voice;
using static Tarmaris.Game.Tests.Shell.ShellTestSupport;

namespace Tarmaris.Game.Tests.Shell;

public class AudioSettingsTests
{
    /// <summary>
    /// The callback has to run before Build, because the manager reads its stored preference while
    /// starting and the tests look at the outcome straight after this returns. Writing the
    /// preference later would leave the start-up state untouched.
    /// </summary>
    private static (GameHost host, SoundManager sound, Text label) Sound(Action<GameHost>? prefs = null)
    {
        var host = NewHost();
        prefs?.Invoke(host);
        Text label = null!;
        var go = Build(host, "Sound", g =>
        {
            label = host.CreateObject("State", g.Transform).AddComponent<Text>();
            g.AddComponent<SoundManager>(s => s.soundState = label);
        });
        return (host, go.GetComponent<SoundManager>()!, label);
    }

    private sealed record Voice(GameHost Host, VoiceChatController Controller, Text Label, ProximityBroadcast Broadcast, ProximityReceipt Receipt, GameObject CharacterButton, GameObject CarButton);

    private static Voice VoiceChat(Action<GameHost>? prefs = null)
    {
        var host = NewHost();
        prefs?.Invoke(host);
        // The parts exist only inside the build callback, so the record is put together there and
        // carried out through this captured local. It is null until Build has run the callback,
        // which is why the return needs the null-forgiving mark.
        Voice? v = null;
        Build(host, "Voice", g =>
        {
            var label = host.CreateObject("State", g.Transform).AddComponent<Text>();
            var broadcast = g.AddComponent<ProximityBroadcast>();
            var receipt = g.AddComponent<ProximityReceipt>();
            var character = host.CreateObject("CharacterVoice", g.Transform);
            var car = host.CreateObject("CarVoice", g.Transform);
            var c = g.AddComponent<VoiceChatController>(x =>
            {
                x.soundState = label; x.broadcast = broadcast; x.receipt = receipt;
                x.characterVoiceButton = character; x.carVoiceButton = car;
            });
            v = new Voice(host, c, label, broadcast, receipt, character, car);
        });
        return v!;
    }

    [Fact]
    public void First_start_creates_both_preferences_with_zero_and_everything_is_on()
    {
        var (host, sound, soundLabel) = Sound();
        // The fallback of -1 tells a stored zero from a missing key: had the start written
        // nothing, this would read -1 and fail.
        Assert.Equal(0, host.Prefs.GetInt("mute", -1));
        Assert.False(sound.mute);
        Assert.False(host.Audio.Paused);
        Assert.Equal("On", soundLabel.Value);

        var v = VoiceChat();
        Assert.Equal(0, v.Host.Prefs.GetInt("voiceChatEnabler", -1));
        Assert.Equal("On", v.Label.Value);
        Assert.True(v.CharacterButton.ActiveSelf && v.CarButton.ActiveSelf);
        Assert.True(v.Broadcast.IsBroadcasting && v.Receipt.IsReceiving);
    }

    /// <summary>
    /// Only an exact 1 counts as muted. The rows with 2 and -1 would fail if the code tested for
    /// "not zero" or "greater than zero" instead.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void A_stored_mute_of_one_pauses_all_audio_at_start_and_anything_else_is_sound_on(int stored, bool paused)
    {
        var (host, _, label) = Sound(h => h.Prefs.SetInt("mute", stored));
        Assert.Equal(paused, host.Audio.Paused);
        Assert.Equal(paused ? "Off" : "On", label.Value);
    }

    [Fact]
    public void The_sound_switch_toggles_and_stores_each_press()
    {
        var (host, sound, label) = Sound();
        sound.OnButtonPress();
        // Comparing all three as one tuple keeps the audible state, the stored number and the
        // label in step after a press. The first press goes from the default 0 to 1, the second
        // back to 0.
        Assert.Equal((true, 1, "Off"), (host.Audio.Paused, host.Prefs.GetInt("mute"), label.Value));
        sound.OnButtonPress();
        Assert.Equal((false, 0, "On"), (host.Audio.Paused, host.Prefs.GetInt("mute"), label.Value));
    }

    [Fact]
    public void Forced_sound_plays_after_a_stored_mute_while_the_preference_stays()
    {
        var (host, sound, _) = Sound(h => h.Prefs.SetInt("mute", 1));
        Assert.True(host.Audio.Paused);
        Build(host, "Force", g => g.AddComponent<ForceSoundON>());
        Assert.False(host.Audio.Paused);
        // Forcing the sound lifts only the host's pause. The stored 1 survives, so a later start
        // would be silent again.
        Assert.Equal(1, host.Prefs.GetInt("mute"));

        // The pause is put back by hand so that MapLoad has something to lift. Its mute flag must
        // still be true afterwards, as the player's choice has not changed.
        host.Audio.Paused = true;
        sound.MapLoad();
        Assert.False(host.Audio.Paused);
        Assert.True(sound.mute);
    }

    [Fact]
    public void With_voice_chat_off_the_buttons_hide_and_nothing_runs_until_the_switch_is_pressed()
    {
        var v = VoiceChat(h => h.Prefs.SetInt("voiceChatEnabler", 1));
        // The OR fails the test if even one button is still showing; the AND after the press fails
        // it if even one is still hidden. The pair below treats sending and receiving the same
        // way.
        Assert.False(v.CharacterButton.ActiveSelf || v.CarButton.ActiveSelf);
        Assert.False(v.Broadcast.IsBroadcasting || v.Receipt.IsReceiving);
        Assert.Equal("Off", v.Label.Value);

        v.Controller.OnButtonPress();
        Assert.True(v.CharacterButton.ActiveSelf && v.CarButton.ActiveSelf);
        Assert.True(v.Broadcast.IsBroadcasting && v.Receipt.IsReceiving);
        Assert.Equal(("On", 0), (v.Label.Value, v.Host.Prefs.GetInt("voiceChatEnabler")));
    }

    [Fact]
    public void The_vehicle_listener_is_switched_on_at_start()
    {
        var host = NewHost();
        // The listener begins switched off, otherwise finding it on at the end would prove
        // nothing.
        var listener = host.CreateObject("Car").AddComponent<AudioListener>(l => l.Enabled = false);
        Build(host, "Switch", g => g.AddComponent<AudioListenerSwitch>(s => s.vehListener = listener));
        Assert.True(listener.Enabled);
    }

    /// <summary>
    /// A silent clip of 2205 samples at 22050 per second lasts 0.1 seconds, about six frames at 60
    /// per second, so a whole playlist passes within a short test.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[2205], 22050);

    private static MusicControlScript Music(GameHost host, List<AudioClip> clips, string name = "Music")
    {
        MusicControlScript music = null!;
        Build(host, name, g =>
        {
            // Loop is switched on deliberately: the playlist test later expects it off, which
            // shows that the script clears it itself.
            var source = g.AddComponent<AudioSource>(s => s.Loop = true);
            music = g.AddComponent<MusicControlScript>(m => { m.musicSource = source; m.musicClips = clips; });
        });
        return music;
    }

    /// <summary>A seed whose first draw from 0..2 is 1, as the host's random draws it.</summary>
    private static int SeedStartingAt(int index) =>
        Enumerable.Range(0, 1000).First(seed => new Random(seed).Next(0, 3) == index);

    [Fact]
    public void The_music_plays_from_a_random_start_to_the_end_of_the_list_then_draws_again()
    {
        // With a first draw of 1 the playlist opens at "b". The seed search draws from 0 to 2, so
        // the list below has to keep exactly three clips for the prediction to hold.
        var host = NewHost(seed: SeedStartingAt(1));
        var music = Music(host, new List<AudioClip> { Clip("a"), Clip("b"), Clip("c") });
        var played = new List<string>();
        var plays = 0;
        // 200 steps of 1/60 second make about 3.3 seconds, room for some thirty clips of 0.1
        // seconds.
        for (var i = 0; i < 200; i++)
        {
            host.Step(1f / 60f);
            // A rise in PlayCount marks a new start. Comparing names instead would miss a clip
            // that is drawn twice in a row.
            if (music.musicSource!.PlayCount == plays) continue;
            plays = music.musicSource.PlayCount;
            played.Add(music.musicSource.Clip!.Name);
        }
        // Clip "a" is skipped in the first pass; afterwards every pass starts at a new random index.
        Assert.Equal(new[] { "b", "c" }, played.Take(2));
        // The first pass gives only "b" and "c", so four or more plays show that the music went on
        // after the end of the list.
        Assert.True(played.Count >= 4);
        Assert.True(music.playing);
        Assert.False(music.musicSource!.Loop);
    }

    [Fact]
    public void A_second_music_player_removes_itself_and_plays_nothing()
    {
        var host = NewHost();
        var first = Music(host, new List<AudioClip> { Clip("a") });
        var second = Music(host, new List<AudioClip> { Clip("b") }, "Music 2");
        host.StepFrames(3);
        // The static instance stays with the first player. The second one's fields can still be
        // read below, since destroying its object does not take away the test's references.
        Assert.Same(first, MusicControlScript.instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(second.playing);
        Assert.Equal(0, second.musicSource!.PlayCount);
    }

    [Fact]
    public void An_empty_music_list_neither_hangs_nor_fails()
    {
        var host = NewHost();
        var music = Music(host, new List<AudioClip>());
        host.StepFrames(30);
        // The flag stays true although there is nothing to play, and thirty frames pass without an
        // error being logged.
        Assert.True(music.playing);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_music_switch_silences_the_music_alone_and_is_remembered()
    {
        var host = NewHost();
        var music = Music(host, ShellSounds.MusicLoops());
        music.OnButtonPress();
        Assert.True(music.musicSource!.Mute);
        Assert.Equal(1, host.Prefs.GetInt("music"));
        // Music has its own key and mutes only its own source. The host-wide pause belongs to the
        // general sound switch and must stay off here.
        Assert.False(host.Audio.Paused);
    }

    [Fact]
    public void The_generated_sounds_are_short_quiet_enough_and_free_of_bad_samples()
    {
        var clips = ShellSounds.MusicLoops().Append(ShellSounds.BannerBlip()).ToList();
        // Three loops and one blip make four, so adding a loop means changing this count.
        Assert.Equal(4, clips.Count);
        Assert.All(clips, c =>
        {
            Assert.All(c.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 0.8f));
            // The lower bound on the peak catches a clip that is silent or nearly so, which the
            // 0.8 ceiling alone would let through.
            Assert.True(c.Samples.Max() > 0.3f);
        });
        Assert.InRange(ShellSounds.BannerBlip().Length, 0.1f, 0.5f);
        Assert.All(ShellSounds.MusicLoops(), c => Assert.InRange(c.Length, 8f, 30f));
    }

    [Theory]
    [InlineData(true, "Microphone permission has been granted.", false)]
    [InlineData(false, null, true)]
    public void The_microphone_permission_is_asked_for_only_when_not_yet_granted(bool granted, string? line, bool asked)
    {
        var host = NewHost();
        var requested = false;
        Build(host, "Permission", g => g.AddComponent<RequestPermissionScript>(r =>
        {
            r.isGranted = p => p == RequestPermissionScript.Microphone && granted;
            r.requestPermission = _ => requested = true;
        }));
        Assert.Equal(asked, requested);
        // The line parameter serves only as a flag: null means that the message must be absent.
        Assert.Equal(line is not null, host.Log.Contains("Microphone permission has been granted."));
    }
}
