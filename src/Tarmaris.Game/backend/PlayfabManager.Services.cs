using System.Globalization;
using Tarmaris.Backend;
using Tarmaris.Engine;

namespace Tarmaris.Game.Backend;

// The version check, the social promo, coupons and the weekly drift leaderboard.
public sealed partial class PlayfabManager
{
    public const string SocialPromoItem = "menu_instagram";
    public const int SocialPromoReward = 100;
    public const string DriftStatistic = "New_Drifting";
    public const int LeaderboardSize = 30;

    /// <summary>Reads the published app versions from the title data.</summary>
    public void VersionChecker()
    {
        if (TryClient(out var client))
            client.GetTitleData(Answer<TitleDataResult>("Version check", OnVersionCheckerRecieved), Failure("Version check"));
    }

    internal void OnVersionCheckerRecieved(TitleDataResult result)
    {
        var data = result.Data;
        if (data is null || !data.ContainsKey("Unity"))
        {
            LogInfo("No Data");
            return;
        }
        if (!TryVersion(data, "UnityAndroid", out float android)) return;
        cloudGameVersionAndroid = android;
        if (!TryVersion(data, "UnityIOS", out float ios)) return;
        cloudGameVersionIOS = ios;
        if (!TryParseVersion(App.Version, out float local))
        {
            LogWarning($"The app version '{App.Version}' is not a number; no update check");
            return;
        }
        localGameVersion = local;
        CheckInstagramText();
        if (localGameVersion < cloudGameVersionAndroid) SetShown(updateUI, true);
    }

    private bool TryVersion(IReadOnlyDictionary<string, string> data, string key, out float version)
    {
        version = 0f;
        if (data.TryGetValue(key, out var text) && TryParseVersion(text, out version)) return true;
        LogWarning($"The title data's {key} is missing or not a number; no update check");
        return false;
    }

    /// <summary>A version as a decimal number ("1.10" is 1.1), the same on every device.</summary>
    public static bool TryParseVersion(string? text, out float version) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out version) && float.IsFinite(version);

    /// <summary>Opens the app's store page.</summary>
    public void StoreLinks() => App.OpenUrl(storeLink);

    /// <summary>Shows the social-promo text until the promo's marker item is owned.</summary>
    public void CheckInstagramText()
    {
        if (Exists(menuInstaPromoText)) menuInstaPromoText!.GameObject.SetActive(!HasPromoMarker());
    }

    /// <summary>The social promo: 100 diamonds once, for opening the studio's social page.</summary>
    public void MainMenuInstagramPromo()
    {
        if (HasPromoMarker())
        {
            LogInfo("You already liked the page");
        }
        else
        {
            PurchaseItemPF(SocialPromoItem, Currency.Gold, 0);
            GrantCurrency(SocialPromoReward, Currency.Diamonds);
            SetShown(menuInstaPromoText?.GameObject, false);
        }
        // A second press before the owned items list the marker would pay again.
        if (Exists(menuInstaPromoButton)) menuInstaPromoButton!.Interactable = false;
        App.OpenUrl(socialLink);
    }

    // The showroom's merged ids when it is there, else the owned items of the last answer.
    private bool HasPromoMarker()
    {
        var showroom = LiveShowroom();
        if (showroom is null) return OwnsItem(SocialPromoItem);
        showroom.UpdateCarList();
        return showroom.CarNames.Contains(SocialPromoItem);
    }

    /// <summary>Redeems the code typed in the coupon field.</summary>
    public void UseCoupon()
    {
        if (TryClient(out var client))
            client.RedeemCoupon(TextOf(couponCode), BackendNames.CatalogVersion,
                Answer<RedeemCouponResult>("Coupon", OnCouponSuccess), Failure("Coupon"));
    }

    private void OnCouponSuccess(RedeemCouponResult result)
    {
        GetVirtualCurrencies();
        GetCars();
        ShowMessage(CouponRedeemed(result));
    }

    /// <summary>What a redeemed coupon gave, e.g. "Coupon redeemed: you got 10,000 gold and 2 prize-wheel spins".</summary>
    public static string CouponRedeemed(RedeemCouponResult result)
    {
        var parts = result.GrantedCurrencies.Select(c => $"{c.Value.ToString("N0", CultureInfo.InvariantCulture)} {CurrencyWords(c.Key, c.Value)}")
            .Concat(result.GrantedItems.Select(i => "the " + i.DisplayName))
            .ToList();
        if (parts.Count == 0) return "Coupon redeemed";
        var list = parts.Count == 1 ? parts[0] : string.Join(", ", parts.Take(parts.Count - 1)) + " and " + parts[^1];
        return "Coupon redeemed: you got " + list;
    }

    private static string CurrencyWords(string code, int amount) => code switch
    {
        Currency.Gold => "gold",
        Currency.Diamonds => amount == 1 ? "diamond" : "diamonds",
        Currency.Tickets => amount == 1 ? "ticket" : "tickets",
        Currency.Spins => amount == 1 ? "prize-wheel spin" : "prize-wheel spins",
        _ => code,
    };

    /// <summary>The weekly drift leaderboard's top 30.</summary>
    public void GetLeaderboardWeekly()
    {
        if (TryClient(out var client))
            client.GetLeaderboard(DriftStatistic, 0, LeaderboardSize,
                Answer<LeaderboardResult>("Leaderboard", OnLeaderboardGetWeekly), Failure("Leaderboard"));
    }

    private void OnLeaderboardGetWeekly(LeaderboardResult result)
    {
        if (!IsLive(rowsParentWeekly)) return;
        foreach (var child in rowsParentWeekly!.Children.ToArray())
        {
            // Removal waits for the end of the frame; hidden now, the old rows take no room in the list.
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }
        foreach (var entry in result.Leaderboard ?? Array.Empty<LeaderboardEntry>())
        {
            var row = Templates.Instantiate(rowPrefab, rowsParentWeekly);
            if (row is null) return;
            row.Transform.SetAsLastSibling();
            ShowEntry(row, entry);
        }
    }

    /// <summary>The player's own weekly rank.</summary>
    public void GetLeaderboardSelfWeekly()
    {
        if (TryClient(out var client))
            client.GetLeaderboardAroundPlayer(DriftStatistic, 1,
                Answer<LeaderboardResult>("Own rank", OnGetLeaderboardSelfWeekly), Failure("Own rank"));
    }

    private void OnGetLeaderboardSelfWeekly(LeaderboardResult result)
    {
        if (!GameObject.Exists(weeklyPlayerRankPrefab)) return;
        foreach (var entry in result.Leaderboard ?? Array.Empty<LeaderboardEntry>()) ShowEntry(weeklyPlayerRankPrefab!, entry);
    }

    // Rank, name and value go into the row's first three texts, in hierarchy order.
    private static void ShowEntry(GameObject row, LeaderboardEntry entry)
    {
        var texts = row.GetComponentsInChildren<Text>(includeInactive: true);
        string[] values =
        {
            (entry.Position + 1L).ToString(CultureInfo.InvariantCulture),
            entry.DisplayName ?? "",
            entry.StatValue.ToString(CultureInfo.InvariantCulture),
        };
        for (int i = 0; i < values.Length && i < texts.Count; i++) texts[i].Value = values[i];
    }

    private static bool IsLive(Transform? t) => t is not null && GameObject.Exists(t.GameObject);
}
