using Tarmaris.Engine;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Tests.Garage;

/// <summary>Things of the Garage (and the city) that must never sit on one another, measured in the laid-out scene, and the keys that close and submit its windows.</summary>
public class GarageLayoutTests
{
    private readonly GameHost _host = new(new GameHostOptions { RandomSeed = 5 });

    public GarageLayoutTests()
    {
        // A port nothing listens on: the login fails at once, whatever runs on this machine.
        const string nowhere = "http://127.0.0.1:1/";
        GameScenes.Register(_host, new GameServices(_host, new GameSettings { BackendAddress = nowhere, TimeEndpoint = nowhere + "time", ProbeAddress = nowhere + "health" }));
        _host.Scenes.LoadNow(GameScenes.Garage);
        _host.StepFrames(5);
    }

    private Rect RectOf(string name)
    {
        var go = _host.Objects.FirstOrDefault(o => !o.IsDestroyed && o.Name == name) ?? throw new InvalidOperationException($"no object {name}");
        // Every canvas of the Garage has the same scale: canvas units compare directly.
        return go.GetComponent<RectTransform>()!.WorldRect;
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static double Gap(Rect a, Rect b) =>
        Math.Max(Math.Max(b.X - a.XMax, a.X - b.XMax), Math.Max(b.Y - a.YMax, a.Y - b.YMax));

    [Theory]
    [InlineData("UpdatePrompt", "CarInfo")]
    [InlineData("UpdateButton", "CarInfo")]
    [InlineData("DisplayNameRegistered", "LinkIOSButton")]
    [InlineData("DisplayNameRegistered", "OtherAccountButton")]
    public void These_stay_apart(string a, string b)
    {
        var (ra, rb) = (RectOf(a), RectOf(b));
        Assert.False(Overlap(ra, rb), $"{a} {ra} overlaps {b} {rb}");
        Assert.True(Gap(ra, rb) >= 8, $"{a} {ra} touches {b} {rb}");
    }

    [Fact]
    public void A_banner_leaves_the_wallet_readable()
    {
        PopupWindow.Instance!.AddToQueue("Not enough gold for this car");
        _host.StepSeconds(1f);
        var banner = RectOf("Banner");
        foreach (var chip in new[] { "GoldChip", "DiamondChip", "TicketChip", "SpinChip" })
            Assert.False(Overlap(banner, RectOf(chip)), $"the banner {banner} covers the {chip} {RectOf(chip)}");
        Assert.False(Overlap(banner, RectOf("UpdatePrompt")), "the banner covers the update prompt");
    }

    [Fact]
    public void In_the_city_a_banner_leaves_the_wallet_the_drift_score_and_the_info_line_readable()
    {
        _host.Scenes.LoadNow(GameScenes.City);
        _host.StepFrames(5);
        PopupWindow.Instance!.AddToQueue("Speed zone: 120 km/h");
        _host.StepSeconds(1f);
        var banner = RectOf("Banner");
        foreach (var other in new[] { "GoldChip", "DiamondChip", "TicketChip", "DriftScore", "Info Label" })
            Assert.False(Overlap(banner, RectOf(other)), $"the banner {banner} covers the {other} {RectOf(other)}");
    }

    [Fact]
    public void Escape_closes_the_window_on_top_one_at_a_time_and_Enter_in_the_gift_code_presses_redeem()
    {
        Button ButtonNamed(string name) => _host.FindObjectsOfType<Button>().First(b => b.Name == name);
        void Press(Key key)
        {
            _host.Input.PressKey(key);
            _host.Step(1f / 60f);
            _host.Input.ReleaseKey(key);
            _host.Step(1f / 60f);
        }
        // No backend answers here (the constructor's settings name none that listens): once the login has failed,
        // its notice is the window on top until Escape closes it.
        var notice = _host.Objects.First(o => o.Name == "UniversalErrorMessage");
        // The refusal comes on the wall clock (slow on a loaded machine): frames without game time until it is shown.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!notice.ActiveSelf && clock.Elapsed < AnswerWait.Bound)
        {
            _host.Step(0f);
            Thread.Yield();
        }
        Assert.True(notice.ActiveSelf, "the failed login showed no notice");
        Press(Key.Escape);
        Assert.False(notice.ActiveSelf);
        var profile = _host.Objects.First(o => o.Name == "ProfileWindow");
        var settings = _host.Objects.First(o => o.Name == "SettingsPanel");
        ButtonNamed("ProfileButton").Interactable = true;
        Assert.True(ButtonNamed("ProfileButton").Click());
        Assert.True(ButtonNamed("SettingsButton").Click());
        Assert.True(profile.ActiveSelf && settings.ActiveSelf);

        // The profile's canvas is drawn over the settings': it goes first.
        Press(Key.Escape);
        Assert.False(profile.ActiveSelf);
        Assert.True(settings.ActiveSelf);
        Press(Key.Escape);
        Assert.False(settings.ActiveSelf);

        ButtonNamed("ProfileButton").Click();
        var code = _host.FindObjectsOfType<InputField>().First(f => f.Name == "CouponCode");
        var redeemed = 0;
        ButtonNamed("UseCouponButton").Interactable = true;
        ButtonNamed("UseCouponButton").OnClick.AddListener(() => redeemed++);
        code.Focus();
        foreach (var c in "WELCOME") _host.Input.AddText(c);
        _host.Step(1f / 60f);
        Press(Key.Enter);
        Assert.Equal(1, redeemed);
        Assert.Equal("WELCOME", code.Text);
    }

    [Fact]
    public void The_daily_payout_is_drawn_above_the_chests_window()
    {
        int Order(string name) => _host.Objects.First(o => o.Name == name).GetComponentInParent<Canvas>()!.SortOrder;
        Assert.True(Order("PayoutText") > Order("DailyRewardWindow"), "the payout text is under the chest window's backdrop");
    }
}
