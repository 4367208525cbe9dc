/*
 * Tests the shipped wheel pieces against the backend's content limits, and the prize wheel and
 * daily chest as the registered Garage scene builds them. The piece tests need no host: they read
 * the static piece list and the default content. Each screen test starts with Garage(), which
 * registers the scenes on a new host, loads the Garage and steps a few frames. It then finds
 * controls by name, clicks them, moves time on with the host's step calls and reads the texts and
 * images again.
 */
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.World;
using Tarmaris.Packages.PrizeWheel;
using static Tarmaris.Game.Tests.World.WorldTestSupport;

namespace Tarmaris.Game.Tests.World;

public class RoulettePiecesTests
{
    private static readonly GameContent Content = GameContent.LoadDefault();

    /// <summary>
    /// One case per shipped piece, passed by label so that a failure names the piece; the test
    /// looks the piece up again by that label.
    /// </summary>
    public static TheoryData<string> Labels()
    {
        var data = new TheoryData<string>();
        foreach (var p in RoulettePieces.Garage) data.Add(p.Label);
        return data;
    }

    [Theory]
    [MemberData(nameof(Labels))]
    public void Each_piece_names_one_prize_the_backend_will_grant_in_one_call(string label)
    {
        var piece = RoulettePieces.Garage.Single(p => p.Label == label);
        // The match is a case-sensitive substring search. "2500 Gold" gives one kind, while "Gold
        // Diamond" would give two and fail, because the wheel would pay only the first of them.
        var kinds = new[] { "Gold", "Diamond", "Car" }.Where(k => label.Contains(k, StringComparison.Ordinal)).ToArray();
        var kind = Assert.Single(kinds);
        Assert.True(piece.Weight > 0, $"{label} can never come up");
        if (kind == "Car")
        {
            Assert.True(Content.CatalogById[Roulette.JackpotCar].Grantable, "the jackpot car must be grantable");
            // A player who already owns the car gets this many diamonds instead, so the
            // consolation has to fit the diamond grant limit too.
            Assert.InRange(Roulette.JackpotConsolation, 1, Content.CurrencyByCode["DM"].GrantLimit);
            return;
        }
        // Both ends of the range are allowed: a piece may pay exactly the limit, but an amount of
        // 0 fails.
        var limit = Content.CurrencyByCode[kind == "Gold" ? "CS" : "DM"].GrantLimit;
        Assert.InRange(piece.Amount, 1, limit);
    }

    [Fact]
    public void The_wheel_has_one_jackpot_and_its_weights_are_percentages()
    {
        WheelPieces.Validate(RoulettePieces.Garage);
        Assert.Single(RoulettePieces.Garage, p => p.Label.Contains("Car", StringComparison.Ordinal));
        // Compared to six decimals, so rounding in the sum of fractional weights does not fail the
        // test.
        Assert.Equal(100d, WheelPieces.TotalWeight(RoulettePieces.Garage), 6);
        // A duplicate label would also make the Single lookup in the per-piece test throw.
        Assert.Equal(RoulettePieces.Garage.Count, RoulettePieces.Garage.Select(p => p.Label).Distinct().Count());
    }
}

public class GarageRewardScreensTests
{
    private static GameHost Garage(string timeEndpoint = TimeUrl)
    {
        var host = NewHost(new FakeTimeEndpoint());
        GameScenes.Register(host, new GameServices(host, new GameSettings { TimeEndpoint = timeEndpoint }));
        host.Scenes.LoadNow(GameScenes.Garage);
        host.StepFrames(3);
        return host;
    }

    /// <summary>
    /// Searches inactive objects as well, since closed windows hold controls the tests need. Single
    /// throws when the name is missing or used twice for that component type.
    /// </summary>
    private static T Named<T>(GameHost host, string name) where T : Component =>
        host.FindObjectsOfType<T>(includeInactive: true).Single(c => c.Name == name);

    /// <summary>
    /// Walks up from the component's own object and returns the nearest canvas, or null when no
    /// ancestor has one.
    /// </summary>
    private static Canvas? CanvasOf(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    /// <summary>
    /// Looks only below this window's panel, so a name such as "Close" has to be unique within one
    /// window and not across the scene.
    /// </summary>
    private static Button ButtonIn(RewardWindow window, string name) =>
        window.window!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    [Fact]
    public void The_wheel_button_opens_the_wheel_whose_window_stays_open_while_it_turns()
    {
        var host = Garage();
        var window = Named<RewardWindow>(host, "WheelWindow");
        Assert.False(window.IsOpen);
        Assert.True(Named<Button>(host, "WheelButton").Click());
        Assert.True(window.IsOpen);

        var roulette = Named<Roulette>(host, "Roulette");
        Assert.Same(Roulette.instance, roulette);
        Assert.Equal(RoulettePieces.Garage, Named<PickerWheel>(host, "PickerWheel").Pieces);
        var backend = new FakeRouletteBackend { Spins = 2 };
        // The fake goes in before the count is refreshed, so InteractableSpin shows its 2 spins
        // and the later requests land in its list.
        roulette.backend = backend;
        roulette.InteractableSpin();
        Assert.Equal("2", Named<Text>(host, "UIChanceText").Value);

        Assert.True(ButtonIn(window, "SpinButton").Click());
        // The click's result is ignored on purpose: what matters is that the window is still open
        // while the wheel turns.
        ButtonIn(window, "Close").Click();
        Assert.True(window.IsOpen);
        host.StepSeconds(6f);
        // The shipped pieces are picked by weight, so a request for any of the three prizes
        // passes.
        Assert.Contains(backend.Calls, c => c.StartsWith("Gold", StringComparison.Ordinal) || c.StartsWith("Diamond", StringComparison.Ordinal) || c.StartsWith("Item", StringComparison.Ordinal));
        Assert.True(ButtonIn(window, "Close").Click());
        Assert.False(window.IsOpen);
    }

    [Fact]
    public void The_chest_asks_the_clock_of_the_settings_and_its_button_claims_and_shows_the_countdown()
    {
        // An address other than the default proves that the clock takes it from the settings.
        var host = Garage("http://127.0.0.1:9/garage-time");
        Assert.Equal("http://127.0.0.1:9/garage-time", TimeManager.sharedInstance!._url);
        var paid = new List<int>();
        // Takes the place of the real payment and records each amount, so a double claim would
        // show as two entries.
        Tarmaris.Game.Shell.GameManager.instance!.grantOverride = (a, _) => paid.Add(a);
        var window = Named<RewardWindow>(host, "DailyRewardWindow");
        var badge = host.FindObjectsOfType<Image>(includeInactive: true).Single(i => i.Name == "ReadyBadge").GameObject;
        Assert.True(badge.ActiveSelf);

        Assert.True(Named<Button>(host, "DailyChestButton").Click());
        Assert.True(window.IsOpen);
        Assert.Equal("CLAIM REWARD", Named<Text>(host, "TimeLabel").Value);
        Assert.True(ButtonIn(window, "ChestButton").Click());
        host.StepFrames(3);
        Assert.Single(paid);
        Assert.Equal("NOT READY", Named<Text>(host, "TimeLabel").Value);
        Assert.Equal("NEXT REWARD IN 03:00:00", Named<Text>(host, "CountdownText").Value);
        Assert.Equal(1f, Named<Image>(host, "CountdownRing").FillAmount, 3);
        Assert.False(badge.ActiveSelf);
        // 240 steps of 0.25 s make one minute, so 03:00:00 becomes 02:59:00. A quarter second is
        // exact in binary, so the steps add up without drift.
        host.StepSeconds(60f, 0.25f);
        Assert.Equal("NEXT REWARD IN 02:59:00", Named<Text>(host, "CountdownText").Value);
    }

    [Fact]
    public void The_reward_buttons_sit_on_screen_clear_of_every_other_control_of_the_garage()
    {
        var host = Garage();
        var main = CanvasOf(Named<Button>(host, "WheelButton"))!;
        var size = main.CanvasSize!.Value;
        // Inactive controls are left out, so closed windows do not count, and the canvas test
        // keeps only rectangles measured on the same canvas.
        var others = host.FindObjectsOfType<Selectable>().Where(s => CanvasOf(s) == main).ToArray();
        foreach (var name in new[] { "WheelButton", "DailyChestButton" })
        {
            var mine = Named<Button>(host, name).GetComponent<RectTransform>()!.WorldRect;
            Assert.True(mine.X >= 0 && mine.Y >= 0 && mine.XMax <= size.X && mine.YMax <= size.Y, $"{name} at {mine} is off screen");
            foreach (var other in others)
            {
                if (other.Name == name) continue;
                var r = other.GetComponent<RectTransform>()!.WorldRect;
                // Strict comparisons let edges touch: spans 0 to 100 and 100 to 200 do not
                // overlap, because 100 < 100 is false.
                var overlap = mine.X < r.XMax && r.X < mine.XMax && mine.Y < r.YMax && r.Y < mine.YMax;
                Assert.False(overlap, $"{name} at {mine} overlaps {other.Name} at {r}");
            }
        }
    }
}
