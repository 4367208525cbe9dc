/*
 * Tests the services around the game loop: stored preferences, the device id, opening links, the
 * quality setting, input state and work posted to the main thread. Persistence is checked by
 * writing through one host and reading through a second one on the same temporary folder, so
 * values have to travel through the disk. Input and posted work are set up between frames and take
 * effect in the next Step, which is why those tests alternate between setting state and stepping.
 */
using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Engine.Tests;

/// <summary>
/// Gives a test its own folder with a random name, so tests running side by side do not share a
/// profile. A deletion that fails with an IOException is ignored and does not fail the test.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarmaris-test-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(Path);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

public class PlatformTests
{
    [Fact]
    public void Preferences_round_trip_through_the_profile_folder()
    {
        using var dir = new TempFolder();
        var host = new GameHost(new GameHostOptions { DataFolder = dir.Path });
        host.Prefs.SetInt("mute", 1);
        host.Prefs.SetString("SavedCar", "3");
        host.Prefs.SetFloat("volume", 0.25f);
        // The smallest int has no positive counterpart, so it catches storage that handles sign
        // and digits separately.
        host.Prefs.SetInt("big", int.MinValue);
        host.Prefs.Save();
        // No temporary file may be left next to the preferences once Save has returned.
        Assert.False(File.Exists(host.Prefs.FilePath + ".tmp"));

        var again = new GameHost(new GameHostOptions { DataFolder = dir.Path });
        Assert.Equal(1, again.Prefs.GetInt("mute"));
        Assert.Equal("3", again.Prefs.GetString("SavedCar"));
        Assert.Equal(0.25f, again.Prefs.GetFloat("volume"));
        Assert.Equal(int.MinValue, again.Prefs.GetInt("big"));
        // A key of another kind reads as the default.
        Assert.Equal(7, again.Prefs.GetInt("SavedCar", 7));
        Assert.Equal("x", again.Prefs.GetString("mute", "x"));
    }

    /// <summary>
    /// Three kinds of bad content: malformed text, valid JSON whose root is an array instead of an
    /// object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void A_corrupt_preferences_file_falls_back_to_defaults_with_a_log_line(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(System.IO.Path.Combine(dir.Path, "preferences.json"), content);
        var host = new GameHost(new GameHostOptions { DataFolder = dir.Path });
        Assert.Equal(5, host.Prefs.GetInt("Quality", 5));
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("could not be read"));
        // The bad file must not block later writes: a new value is saved over it and a fresh host
        // reads it back.
        host.Prefs.SetInt("Quality", 2);
        host.Prefs.Save();
        Assert.Equal(2, new GameHost(new GameHostOptions { DataFolder = dir.Path }).Prefs.GetInt("Quality"));
    }

    [Fact]
    public void Preferences_are_written_shortly_after_a_change_without_an_explicit_save()
    {
        using var dir = new TempFolder();
        var host = new GameHost(new GameHostOptions { DataFolder = dir.Path });
        host.Prefs.SetInt("mute", 1);
        // No Save call here: the frames themselves have to trigger the write, within these 1.5
        // seconds.
        host.StepSeconds(1.5f);
        Assert.Equal(1, new GameHost(new GameHostOptions { DataFolder = dir.Path }).Prefs.GetInt("mute"));
    }

    [Fact]
    public void The_device_id_is_made_once_per_profile_and_kept()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        var first = new GameHost(new GameHostOptions { DataFolder = a.Path }).App.DeviceId;
        // A second host on the same folder must find the stored id; the other folder shows that
        // the id belongs to the profile and not to the machine.
        Assert.Equal(first, new GameHost(new GameHostOptions { DataFolder = a.Path }).App.DeviceId);
        Assert.NotEqual(first, new GameHost(new GameHostOptions { DataFolder = b.Path }).App.DeviceId);
        Assert.Equal(32, first.Length);
    }

    [Theory]
    [InlineData("https://example.com/page?a=1&b=2", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("not a link", false)]
    public void Only_http_links_reach_the_opener_as_one_argument(string url, bool opened)
    {
        var seen = new List<string>();
        // The opener is replaced by a list, so no browser starts. The return value and the number
        // of calls are checked together, because a refused link must not reach the opener at all.
        var host = new GameHost(new GameHostOptions { LinkOpener = seen.Add });
        Assert.Equal(opened, host.App.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }

    [Fact]
    public void Quality_levels_clamp_out_of_range_values()
    {
        var host = TestHost.Create();
        // Too high a value lands on the last level, Count - 1, and a negative one on level 0.
        host.App.SetQualityLevel(99);
        Assert.Equal(host.App.QualityNames.Count - 1, host.App.QualityLevel);
        host.App.SetQualityLevel(-3);
        Assert.Equal(0, host.App.QualityLevel);
    }

    [Fact]
    public void Key_and_button_presses_last_one_frame_and_a_held_button_is_a_touch()
    {
        var host = TestHost.Create();
        var input = host.Input;
        input.SetKey(Key.K, true);
        input.SetPointer(new Vector2(100, 100));
        // Holding button 0 also shows up as touch 0, which begins in the first frame that sees it.
        input.SetButton(0, true);
        host.Step(0.016f);
        Assert.True(input.GetKeyDown(Key.K));
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);

        input.SetPointer(new Vector2(130, 90));
        host.Step(0.016f);
        Assert.False(input.GetKeyDown(Key.K));
        Assert.True(input.GetKey(Key.K));
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        // The difference from the previous frame's pointer: 130 - 100 = 30 and 90 - 100 = -10. The
        // "Mouse X" axis reports a tenth of the horizontal part, 3.
        Assert.Equal(new Vector2(30, -10), input.GetTouch(0).DeltaPosition);
        Assert.Equal(3f, input.GetAxis("Mouse X"), 4);

        input.SetButton(0, false);
        // The released touch stays readable for one frame as Ended, and only the frame after that
        // has no touches.
        host.Step(0.016f);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        host.Step(0.016f);
        Assert.Equal(0, input.TouchCount);
        Assert.Equal(0f, input.GetAxis("No Such Axis"));
    }

    [Fact]
    public void Work_posted_while_draining_runs_the_next_frame_and_a_failure_is_logged()
    {
        var host = TestHost.Create();
        var log = new List<string>();
        // "c" is posted while the queue is being drained and waits for the next frame, so work
        // that keeps posting itself cannot hold up one frame forever.
        host.MainThread.Post(() => { log.Add("a"); host.MainThread.Post(() => log.Add("c")); });
        // Placed between "a" and "b" to show that a failing item does not stop those behind it.
        host.MainThread.Post(() => throw new InvalidOperationException("bad answer"));
        host.MainThread.Post(() => log.Add("b"));
        host.Step(0.016f);
        Assert.Equal(new[] { "a", "b" }, log);
        host.Step(0.016f);
        Assert.Equal(new[] { "a", "b", "c" }, log);
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("bad answer"));
    }
}
