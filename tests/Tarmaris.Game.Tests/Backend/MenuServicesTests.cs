/*
 * Checks the Garage menu features that depend on the backend: the update prompt, the social promo,
 * coupons and the weekly leaderboard. Two version tests hand title data straight to
 * OnVersionCheckerRecieved, so they need no login. The others log in through an AccountRig, press
 * the menu's methods, settle the requests and then read the manager's fields and scene texts.
 */
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes;

namespace Tarmaris.Game.Tests.Backend;

public class MenuServicesTests : BackendTest
{
    public MenuServicesTests(ServiceFixture service) : base(service) { }

    /// <summary>
    /// Builds title data for the version check. A null version leaves its key out altogether, which
    /// is a different case from a value that cannot be read; without the marker the check ignores
    /// the whole result.
    /// </summary>
    private static Dictionary<string, string> TitleData(string? android, string? ios, bool marker = true)
    {
        var data = new Dictionary<string, string>();
        if (marker) data["Unity"] = "1";
        if (android is not null) data["UnityAndroid"] = android;
        if (ios is not null) data["UnityIOS"] = ios;
        return data;
    }

    /// <summary>
    /// Versions compare as plain numbers, not as dotted parts: "1.10" reads as 1.1 and so is older
    /// than 1.9. The iOS number never raises the prompt, as the 9.9 row shows, but it must be
    /// present, or the check ends before the comparison. Spaces around a number are accepted; a
    /// comma, a word, NaN and 1e39, which is beyond the range of a float, give no prompt.
    /// </summary>
    [Theory]
    [InlineData("1.5", "1.6", "1.0", true)]
    [InlineData("1.6", "1.6", "1.0", false)]
    [InlineData("1.10", "1.9", "1.0", true)]
    [InlineData("2.0", "1.9", "1.0", false)]
    [InlineData("1.0", "1.0", "9.9", false)]
    [InlineData("1.0", " 2.5 ", "1.0", true)]
    [InlineData("1.0", "1,5", "1.0", false)]
    [InlineData("1.0", "soon", "1.0", false)]
    [InlineData("1.0", null, "1.0", false)]
    [InlineData("1.0", "2.0", null, false)]
    [InlineData("1.0", "NaN", "1.0", false)]
    [InlineData("1.0", "1e39", "1.0", false)]
    public void The_update_prompt_shows_when_the_app_is_older_than_the_published_Android_version(
        string app, string? android, string? ios, bool prompt)
    {
        using var rig = new AccountRig(Service, appVersion: app, start: false);
        // Both start-up login attempts are set to fail, so the service's own title data cannot
        // replace the data made here.
        rig.Http.FailNext(BackendRoutes.LoginDevice);
        rig.Http.FailNext(BackendRoutes.LoginDevice);
        var m = rig.Load(GameScenes.Garage);

        m.OnVersionCheckerRecieved(new TitleDataResult(TitleData(android, ios)));

        Assert.Equal(prompt, m.updateUI!.ActiveSelf);
    }

    [Fact]
    public void A_version_that_cannot_be_read_ends_the_check_there_with_the_later_fields_untouched()
    {
        using var rig = new AccountRig(Service, appVersion: "1.0", start: false);
        var m = rig.Load(GameScenes.Garage);
        // Android is read first and stored as 1.2; "x" then stops the check, so the iOS and local
        // versions keep their initial 0.
        m.OnVersionCheckerRecieved(new TitleDataResult(TitleData("1.2", "x")));
        Assert.Equal((1.2f, 0f, 0f), (m.cloudGameVersionAndroid, m.cloudGameVersionIOS, m.localGameVersion));

        // Without the marker nothing is read, so the Android version stays 1.2 and does not become
        // 5.
        m.OnVersionCheckerRecieved(new TitleDataResult(TitleData("5", "5", marker: false)));
        Assert.True(rig.Host.Log.Contains("No Data"));
        Assert.Equal(1.2f, m.cloudGameVersionAndroid);
        Assert.False(m.updateUI!.ActiveSelf);
    }

    [Fact]
    public void An_old_app_sees_the_prompt_after_its_login_and_its_button_opens_the_store_page()
    {
        // 0.9 is below the 1.0 the service publishes, so the login itself brings up the prompt.
        using var rig = new AccountRig(Service, appVersion: "0.9").LoggedIn();
        var m = rig.Manager;
        Assert.True(m.updateUI!.ActiveSelf);
        Assert.Equal((0.9f, 1.0f), (m.localGameVersion, m.cloudGameVersionAndroid));

        m.updateButton!.Click();
        Assert.Equal(new[] { new GameSettings().StoreLink }, rig.OpenedLinks);
    }

    [Fact]
    public void The_social_promo_pays_100_diamonds_once_and_then_only_opens_the_page()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        Assert.True(m.menuInstaPromoText!.GameObject.ActiveSelf);

        m.MainMenuInstagramPromo();
        // Button and text go off at the press, before any answer has arrived, which keeps a quick
        // second press from claiming again.
        Assert.False(m.menuInstaPromoButton!.Interactable);
        Assert.False(m.menuInstaPromoText.GameObject.ActiveSelf);
        rig.Settle();
        // 50 diamonds at the start plus the reward of 100.
        Assert.Equal(150, m.diamoundAmount);
        // The marker's purchase and the grant's owned-items read go out together, so that read may come first:
        // the next read lists the marker.
        m.GetCars();
        rig.Settle();
        Assert.True(m.OwnsItem(PlayfabManager.SocialPromoItem));

        // The next start finds the marker: the text stays hidden and a press pays nothing.
        m = rig.Load(GameScenes.Garage);
        rig.LoggedIn();
        Assert.False(m.menuInstaPromoText!.GameObject.ActiveSelf);
        // Taken after the second login, so an unchanged count proves that the next press sends no
        // grant.
        var cloudCalls = rig.Http.Count(BackendRoutes.CloudFunction);
        m.MainMenuInstagramPromo();
        rig.Settle();
        Assert.True(rig.Host.Log.Contains("You already liked the page"));
        Assert.Equal(cloudCalls, rig.Http.Count(BackendRoutes.CloudFunction));
        Assert.Equal(150, m.diamoundAmount);
        // Both presses opened the page, the paid one and the unpaid one.
        Assert.Equal(2, rig.OpenedLinks.Count(l => l == new GameSettings().InstagramLink));
    }

    [Fact]
    public void The_promo_asks_the_live_showroom_for_the_owned_ids()
    {
        var showroom = new FakeShowroom(new GameHost());
        // Only the showroom lists the marker; this new account does not own it. A hidden text
        // therefore proves that the manager asked the showroom.
        showroom.Names.Add(PlayfabManager.SocialPromoItem);
        using var rig = new AccountRig(Service);
        // Must be installed before the login, whose answer decides whether the promo text shows.
        BackendSeams.Of(rig.Host).Showroom = showroom;
        rig.LoggedIn();

        Assert.False(rig.Manager.menuInstaPromoText!.GameObject.ActiveSelf);
        rig.Manager.MainMenuInstagramPromo();
        Assert.True(rig.Host.Log.Contains("You already liked the page"));
    }

    [Fact]
    public void A_coupon_redeems_once_and_refreshes_wallet_and_items_then_a_second_try_is_reported()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        m.couponCode!.Text = "WELCOME";
        m.UseCoupon();
        rig.Settle();
        // 5,000 + 10,000 gold and 3 + 2 spins. The success message appears in the same panel text
        // as the errors.
        Assert.Equal((15000, 5), (m.goldAmount, m.rouletteAmount));
        Assert.Equal("Coupon redeemed: you got 10,000 gold and 2 prize-wheel spins", rig.ErrorText);

        m.couponCode.Text = "FREEBRAVA";
        m.UseCoupon();
        rig.Settle();
        Assert.Contains(m.ownedCars, i => i.ItemId == "Brava_Sedan");
        Assert.Equal("Coupon redeemed: you got the Brava Sedan", rig.ErrorText);

        m.couponCode.Text = "WELCOME";
        m.UseCoupon();
        rig.Settle();
        rig.AssertRefused("RedeemCoupon", "You have already redeemed the coupon 'WELCOME'");
        Assert.Equal(15000, m.goldAmount);
    }

    [Fact]
    public async Task The_weekly_leaderboard_shows_the_top_entries_and_the_players_own_row()
    {
        // The nameless player checks that a missing name becomes an empty cell, and the scores
        // leave room for the player's own 500 between 700 and 300.
        var scores = new[] { ("Ace", 900), ((string?)null, 700), ("Cruiser", 300) };
        foreach (var (name, score) in scores)
        {
            var (_, id) = await Service.NewPlayerAsync(name);
            // Scores are the game servers' to write; no client can send one.
            await Service.Handle.RecordStatisticAsync(id, PlayfabManager.DriftStatistic, score);
        }
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        m.nameInput!.Text = "Myself";
        m.SubmitNameButton();
        rig.Settle();
        // Can only be written now, because the player's id is not known until the device login has
        // been answered.
        await Service.Handle.RecordStatisticAsync(rig.Client.PlayerId!, PlayfabManager.DriftStatistic, 500);

        rig.Windows.OpenLeaderboard();
        m.GetLeaderboardWeekly();
        m.GetLeaderboardSelfWeekly();
        rig.Settle();
        // A second read replaces the rows.
        m.GetLeaderboardWeekly();
        rig.Settle();
        rig.Host.Step(0f);

        // Flattens each row into its texts, in the order rank, name, score.
        var rows = m.rowsParentWeekly!.Children.Select(c => c.GameObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray()).ToList();
        // The three players above and this one make at least four rows. The exact number is left
        // open, so scores from elsewhere in the service do no harm.
        Assert.True(rows.Count >= 4 && rows.Count <= PlayfabManager.LeaderboardSize);
        var mine = rows.Single(r => r[1] == "Myself");
        Assert.Equal("500", mine[2]);
        Assert.Contains(rows, r => r[1] == "" && r[2] == "700");
        // Ranks must run 1, 2, 3 without a gap. Rows left over from the first read would repeat
        // ranks and fail here.
        Assert.Equal(Enumerable.Range(1, rows.Count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(r => r[0]));
        var own = m.weeklyPlayerRankPrefab!.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        // The separate own-row display must show the same rank, name and score as the player's row
        // in the list.
        Assert.Equal(mine, own);
    }
}
