/*
 * Exercises the rewarded video service from consent and loading through to the completion
 * callback. A video must be initialised and loaded before it can show, and each accepted show ends
 * in one callback that says whether it was watched to the end. The tests step a headless host
 * through the load and video times, and reach the running video through ads.Screen to skip it or
 * read its countdown.
 */
using Tarmaris.Engine;
using Tarmaris.Packages.Ads;
using static Tarmaris.Packages.Tests.Vehicles.VehicleTestKit;

namespace Tarmaris.Packages.Tests.Ads;

public class RewardedAdsTests
{
    /// <summary>
    /// Returns with a video already loaded; the extra 0.05 seconds carries the clock past the end
    /// of the load time.
    /// </summary>
    private static (GameHost host, RewardedAds ads) Ready()
    {
        var host = Host();
        var ads = RewardedAds.For(host);
        ads.Initialize();
        host.Seconds(ads.LoadSeconds + 0.05f);
        return (host, ads);
    }

    [Fact]
    public void Consent_is_unrecorded_until_set_and_kept_in_the_preferences()
    {
        var host = Host();
        var ads = RewardedAds.For(host);
        // Consent reads false both when nobody has answered and when the answer was no, so
        // HasConsentRecorded is needed to tell them apart.
        Assert.False(ads.HasConsentRecorded);
        Assert.False(ads.Consent);
        ads.SetConsent(true);
        Assert.True(ads.HasConsentRecorded);
        Assert.True(ads.Consent);
        Assert.Equal(1, host.Prefs.GetInt(RewardedAds.ConsentKey));
        ads.SetConsent(false);
        Assert.True(ads.HasConsentRecorded);
        Assert.False(ads.Consent);
    }

    [Fact]
    public void A_video_is_ready_only_after_initialising_and_loading_and_none_shows_without_one()
    {
        var host = Host();
        var ads = RewardedAds.For(host);
        var calls = 0;
        Assert.False(ads.IsRewardedVideoAvailable);
        Assert.False(ads.ShowRewardedVideo((_, _) => calls++));

        ads.Initialize();
        host.Seconds(ads.LoadSeconds * 0.5f);
        Assert.False(ads.IsRewardedVideoAvailable);
        // Half and then 0.6 of the load time add up to 1.1 times it, so the video turns ready
        // between the two checks.
        host.Seconds(ads.LoadSeconds * 0.6f);
        Assert.True(ads.IsRewardedVideoAvailable);
        Assert.Equal(0, calls);
        Assert.Null(host.FindObjectOfType<AdVideoScreen>());
    }

    [Fact]
    public void A_video_watched_to_the_end_completes_once_even_while_the_game_is_paused()
    {
        var (host, ads) = Ready();
        var results = new List<(bool, string)>();
        // Scaled game time stands still from here, so the countdown has to run on unscaled time to
        // finish.
        host.Time.TimeScale = 0f;

        Assert.True(ads.ShowRewardedVideo((done, who) => results.Add((done, who))));
        Assert.True(ads.IsShowing);
        Assert.False(ads.IsRewardedVideoAvailable);
        // A show requested during another is refused, and its handler is dropped: "second" must
        // not turn up in the results.
        Assert.False(ads.ShowRewardedVideo((_, _) => results.Add((true, "second"))));
        var screen = ads.Screen!;
        Assert.Equal("Reward in 5", screen.Countdown!.Value);

        // Stops 0.2 seconds short of the end, where nothing may be reported yet; the 0.3 seconds
        // after it cross the end.
        host.Seconds(ads.VideoSeconds - 0.2f);
        Assert.Empty(results);
        Assert.InRange(screen.Progress!.FillAmount, 0.9f, 1f);
        host.Seconds(0.3f);

        Assert.Equal(new[] { (true, RewardedAds.Advertiser) }, results);
        Assert.False(ads.IsShowing);
        Assert.Null(host.FindObjectOfType<AdVideoScreen>());
        host.Seconds(2f);
        Assert.Single(results);

        // The next video loads after the last one.
        Assert.True(ads.IsRewardedVideoAvailable);
    }

    [Fact]
    public void Skipping_completes_once_as_not_watched()
    {
        var (host, ads) = Ready();
        var results = new List<bool>();
        ads.ShowRewardedVideo((done, _) => results.Add(done));
        host.Seconds(1f);
        Assert.True(ads.Screen!.SkipButton!.Click());
        // Six seconds outlast a video that counts down from 5, so a second completion at its
        // natural end would show in the list.
        host.Seconds(6f);
        Assert.Equal(new[] { false }, results);
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void A_scene_change_during_the_video_counts_as_not_watched()
    {
        var (host, ads) = Ready();
        host.Scenes.Add("Next", _ => { });
        var results = new List<bool>();
        ads.ShowRewardedVideo((done, _) => results.Add(done));
        host.Scenes.LoadScene("Next");
        host.Seconds(6f);
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void Game_audio_pauses_during_the_video_and_only_a_pause_it_made_is_lifted()
    {
        var (host, ads) = Ready();
        ads.ShowRewardedVideo((_, _) => { });
        Assert.True(host.Audio.Paused);
        host.Seconds(6f);
        Assert.False(host.Audio.Paused);

        host.Seconds(2f);
        // The game pauses its own audio before the show, and closing the video must leave that
        // pause alone.
        host.Audio.Paused = true;
        ads.ShowRewardedVideo((_, _) => { });
        ads.Screen!.Skip();
        Assert.True(host.Audio.Paused);
    }

    [Fact]
    public void A_failing_completion_handler_is_logged_and_the_service_goes_on()
    {
        var (host, ads) = Ready();
        // The exception must be caught inside the service; if it escaped, Skip() would throw here
        // and the next video would not be shown to load.
        ads.ShowRewardedVideo((_, _) => throw new InvalidOperationException("reward broke"));
        ads.Screen!.Skip();
        Assert.True(host.Log.Contains("reward broke"));
        Assert.False(ads.IsShowing);
        host.Seconds(ads.LoadSeconds + 0.1f);
        Assert.True(ads.IsRewardedVideoAvailable);
    }
}
