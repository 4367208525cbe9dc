/*
 * Checks how a fade drives a graphic's opacity by stepping a simulated host and reading the alpha
 * back. Setup gives a test its own host and label; the test then starts a fade, advances the host
 * and looks at both the colour and the state of the tween. Time passes only through those steps,
 * so the expected opacity follows from the number of frames and the time scale.
 */
using Tarmaris.Engine;
using Tarmaris.Packages.Tweening;

namespace Tarmaris.Packages.Tests.Tweening;

public class TweenTests
{
    private static (GameHost host, Text text) Setup()
    {
        var host = new GameHost();
        var go = host.CreateObject("Label");
        var text = go.AddComponent<Text>();
        // A step of zero length runs the host once without using up any time, so the frame counts
        // in the tests measure the fade alone.
        host.Step(0f);
        return (host, text);
    }

    [Fact]
    public void Fade_goes_from_the_current_opacity_to_the_end_over_scaled_time_and_completes_once()
    {
        var (host, text) = Setup();
        text.Color = text.Color.WithAlpha(0.8f);
        var completed = 0;
        // From 0.8 to 0 in one second, 30 frames of 1/60 s are half the way: 0.8 * 0.5 = 0.4.
        var tween = text.Fade(0f, 1f);
        tween.Completed += _ => completed++;

        host.StepFrames(30, 1f / 60f);
        Assert.InRange(text.Color.A, 0.39f, 0.41f);
        Assert.True(tween.IsPlaying);

        // Makes 61 frames in all, one more than a second needs, so rounding in the summed frame
        // times cannot leave the fade just short of its end.
        host.StepFrames(31, 1f / 60f);
        Assert.Equal(0f, text.Color.A);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.PlayingCount(host));
    }

    [Fact]
    public void A_fade_waits_while_the_time_scale_is_zero()
    {
        var (host, text) = Setup();
        text.Fade(0f, 1f);
        host.StepFrames(10);
        var before = text.Color.A;
        host.Time.TimeScale = 0f;
        // Long enough to finish the fade if it ran on unscaled time.
        host.StepFrames(120);
        Assert.Equal(before, text.Color.A);
        host.Time.TimeScale = 1f;
        host.StepFrames(60);
        Assert.Equal(0f, text.Color.A);
    }

    [Fact]
    public void KillAll_stops_every_fade_of_its_host_where_it_stands_and_leaves_other_hosts_alone()
    {
        var (host, text) = Setup();
        var img = host.CreateObject("Icon").AddComponent<Image>();
        var (other, otherText) = Setup();
        var completed = 0;
        text.Fade(0f, 2f).Completed += _ => completed++;
        img.Fade(0f, 2f);
        otherText.Fade(0f, 2f);
        host.StepFrames(30);
        other.StepFrames(30);

        Assert.Equal(2, Tweens.KillAll(host));
        var frozen = text.Color.A;
        host.StepFrames(200);
        Assert.Equal(frozen, text.Color.A);
        // Half a second of a two-second fade takes off a quarter: 1 - 0.25 = 0.75.
        Assert.InRange(frozen, 0.7f, 0.8f);
        Assert.Equal(0, completed);
        Assert.Equal(1, Tweens.PlayingCount(other));
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_value()
    {
        var (host, text) = Setup();
        var tween = text.Fade(0.25f, 5f);
        host.StepFrames(3);
        tween.Kill(complete: true);
        Assert.Equal(0.25f, text.Color.A);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_new_fade_of_the_same_graphic_replaces_the_running_one()
    {
        var (host, text) = Setup();
        var first = text.Fade(0f, 1f);
        host.StepFrames(30);
        text.Color = text.Color.WithAlpha(1f);
        // Starts from the 1 set above, so one second of its ten gives 0.9. Had the first fade gone
        // on, it would have pulled the opacity to 0 by then.
        var second = text.Fade(0f, 10f);
        host.StepFrames(60);
        Assert.True(first.IsKilled);
        Assert.True(second.IsPlaying);
        Assert.InRange(text.Color.A, 0.89f, 0.91f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_zero_or_bad_duration_lands_on_the_end_value_at_once(float duration)
    {
        var (_, text) = Setup();
        // No step follows, so the end value must be in place when Fade returns. NaN needs its own
        // case because a check such as duration <= 0 is false for it.
        var tween = text.Fade(0f, duration);
        Assert.Equal(0f, text.Color.A);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_fade_on_a_removed_object_stops_without_errors()
    {
        var (host, text) = Setup();
        var tween = text.Fade(0f, 1f);
        host.Destroy(text.GameObject);
        host.StepFrames(90);
        // Losing the target ends the tween but does not count as reaching the end value.
        Assert.False(tween.IsPlaying);
        Assert.False(tween.IsComplete);
        Assert.Empty(host.Log.Errors);
    }
}
