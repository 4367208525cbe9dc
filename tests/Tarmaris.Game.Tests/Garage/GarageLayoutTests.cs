using Tarmaris.Engine;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Tests.Garage;

/// <summary>Things of the Garage that must never sit on one another, measured in the laid-out scene.</summary>
[Collection("Game statics")]
public class GarageLayoutTests
{
    private readonly GameHost _host = new(new GameHostOptions { RandomSeed = 5 });

    public GarageLayoutTests()
    {
        GameScenes.Register(_host, new GameServices(_host, new GameSettings()));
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
    public void The_daily_payout_is_drawn_above_the_chests_window()
    {
        int Order(string name) => _host.Objects.First(o => o.Name == name).GetComponentInParent<Canvas>()!.SortOrder;
        Assert.True(Order("PayoutText") > Order("DailyRewardWindow"), "the payout text is under the chest window's backdrop");
    }
}
