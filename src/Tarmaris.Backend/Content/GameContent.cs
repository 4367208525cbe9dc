/*
 * Turns one JSON document into the checked, in-memory content of the title. LoadDefault and
 * LoadFile only fetch the text; both hand it to Parse, which deserializes it into the private file
 * records and passes them to Build. Build checks the entries against each other and calls the
 * private constructor last, so an instance exists only once every check has passed. The loaders
 * report unreadable or invalid content as a ContentException, and the first bad entry ends the
 * load. The properties have no setters, so a changed document takes effect only through another
 * load.
 */
using System.Collections.Frozen;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tarmaris.Backend;

/// <summary>
/// Catalog, currencies with their starting balances and grant limits, coupons, title data, statistics and
/// trade rules; read from JSON and checked as a whole when loaded, so a bad entry fails at start-up.
/// </summary>
public sealed partial class GameContent
{
    /// <summary>
    /// Checks nothing itself: Build must already have refused duplicates, using the same comparison
    /// as each index built here.
    /// </summary>
    private GameContent(
        string catalogVersion,
        IReadOnlyList<CurrencyInfo> currencies,
        IReadOnlyList<CatalogItem> catalog,
        IReadOnlyList<Coupon> coupons,
        IReadOnlyDictionary<string, string> titleData,
        IReadOnlyList<StatisticInfo> statistics,
        TimeSpan tradePaymentWindow)
    {
        CatalogVersion = catalogVersion;
        Currencies = currencies;
        CurrencyByCode = currencies.ToFrozenDictionary(c => c.Code, StringComparer.Ordinal);
        Catalog = catalog;
        CatalogById = catalog.ToFrozenDictionary(c => c.ItemId, StringComparer.Ordinal);
        // Ignores case, unlike the other indexes, so "win10" finds a coupon listed as "WIN10".
        CouponByCode = coupons.ToFrozenDictionary(c => c.Code, StringComparer.OrdinalIgnoreCase);
        TitleData = titleData;
        StatisticByName = statistics.ToFrozenDictionary(s => s.Name, StringComparer.Ordinal);
        TradePaymentWindow = tradePaymentWindow;
    }

    public string CatalogVersion { get; }
    public IReadOnlyList<CurrencyInfo> Currencies { get; }
    public IReadOnlyDictionary<string, CurrencyInfo> CurrencyByCode { get; }
    public IReadOnlyList<CatalogItem> Catalog { get; }
    public IReadOnlyDictionary<string, CatalogItem> CatalogById { get; }
    public IReadOnlyDictionary<string, Coupon> CouponByCode { get; }
    public IReadOnlyDictionary<string, string> TitleData { get; }
    public IReadOnlyDictionary<string, StatisticInfo> StatisticByName { get; }

    /// <summary>How long a gold payment stays usable for taking over the paid player's car.</summary>
    public TimeSpan TradePaymentWindow { get; }

    /// <summary>
    /// Must equal the name under which the JSON is embedded in the assembly, or LoadDefault throws.
    /// </summary>
    private const string ResourceName = "Tarmaris.Backend.content.json";

    /// <summary>The content shipped inside the assembly.</summary>
    public static GameContent LoadDefault()
    {
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new ContentException($"the built-in content '{ResourceName}' is missing");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), "built-in content");
    }

    public static GameContent LoadFile(string path)
    {
        string json;
        // Both exception types become a ContentException, so a caller handles an unreadable file
        // and a bad entry the same way.
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"content file '{path}' cannot be read: {e.Message}");
        }
        return Parse(json, path);
    }

    /// <summary>
    /// The source only labels errors: a file path or "built-in content" is put before the message,
    /// since Build knows the entry at fault but not where the text came from.
    /// </summary>
    public static GameContent Parse(string json, string source)
    {
        ContentFile? file;
        try
        {
            // Uses the strict wire options: member names must match in case, and a missing
            // required member or a null where none is allowed fails here, before Build runs.
            file = JsonSerializer.Deserialize<ContentFile>(json, Wire.Options);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{source}: not valid content JSON ({e.Message})");
        }
        // The JSON literal null deserializes to a null reference without an exception, so it needs
        // its own check.
        if (file is null) throw new ContentException($"{source}: empty content");
        try
        {
            return Build(file);
        }
        catch (ContentException e)
        {
            throw new ContentException($"{source}: {e.Message}");
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,64}$")]
    private static partial Regex IdPattern();

    /// <summary>
    /// The order of steps matters: currency codes come first because prices and grants refer to
    /// them, then the ids of the whole catalog, and only then the grants of bundles and coupons.
    /// </summary>
    private static GameContent Build(ContentFile file)
    {
        if (string.IsNullOrWhiteSpace(file.CatalogVersion))
            throw new ContentException("catalogVersion is empty");

        var currencies = new List<CurrencyInfo>();
        foreach (var c in file.Currencies)
        {
            if (!CurrencyCodePattern().IsMatch(c.Code))
                throw new ContentException($"currency '{c.Code}': a code is two capital letters");
            if (currencies.Any(x => x.Code == c.Code))
                throw new ContentException($"currency '{c.Code}' is listed twice");
            if (c.Initial < 0) throw new ContentException($"currency '{c.Code}': initial balance is negative");
            if (c.GrantLimit <= 0) throw new ContentException($"currency '{c.Code}': grantLimit must be above 0");
            // The file record lets the budget be left out, so that its absence is reported here
            // with the currency's code. Zero is accepted for burst and perHour, whereas grantLimit
            // must be at least 1.
            if (c.RewardBudget is not { } budget)
                throw new ContentException($"currency '{c.Code}': rewardBudget (burst, perHour) is missing");
            if (budget.Burst < 0 || budget.PerHour < 0)
                throw new ContentException($"currency '{c.Code}': rewardBudget burst and perHour must be 0 or more");
            currencies.Add(new CurrencyInfo(c.Code, c.Name, c.Initial, c.GrantLimit, new RewardBudget(budget.Burst, budget.PerHour)));
        }
        if (currencies.Count == 0) throw new ContentException("no currencies");
        var codes = currencies.Select(c => c.Code).ToHashSet(StringComparer.Ordinal);

        // An entry's kind comes from the list it stands in, not from a member of its own. The
        // catalog keeps this order: cars, items, then bundles.
        var entries = new List<(EntryFile Entry, CatalogKind Kind)>();
        entries.AddRange(file.Cars.Select(e => (e, CatalogKind.Car)));
        entries.AddRange((file.Items ?? []).Select(e => (e, CatalogKind.Item)));
        entries.AddRange((file.Bundles ?? []).Select(e => (e, CatalogKind.Bundle)));

        // One set spans the three lists, so a bundle cannot reuse a car's id. The comparison is by
        // case: "Kit" and "kit" count as two ids.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (e, _) in entries)
        {
            if (!IdPattern().IsMatch(e.ItemId))
                throw new ContentException($"catalog entry '{e.ItemId}': an item id is 1 to 64 letters, digits, '_', '-' or '.'");
            if (!ids.Add(e.ItemId)) throw new ContentException($"catalog entry '{e.ItemId}' is listed twice");
        }
        // Collected before any grant is read, so an entry may be granted wherever it is listed.
        // Bundles are left out, which keeps a bundle or coupon from granting another bundle.
        var inventoryIds = entries.Where(x => x.Kind != CatalogKind.Bundle).Select(x => x.Entry.ItemId)
            .ToHashSet(StringComparer.Ordinal);

        var catalog = new List<CatalogItem>();
        foreach (var (e, kind) in entries)
        {
            string where = $"catalog entry '{e.ItemId}'";
            if (e.Prices.Count == 0) throw new ContentException($"{where}: no price");
            foreach (var (code, price) in e.Prices)
            {
                if (!codes.Contains(code)) throw new ContentException($"{where}: price in unknown currency '{code}'");
                // A price of 0 passes; only negative ones are refused.
                if (price < 0) throw new ContentException($"{where}: price in {code} is negative");
            }
            var grants = BuildGrants(e.Grants, where, codes, inventoryIds);
            if (kind == CatalogKind.Bundle && grants.Items.Count == 0 && grants.Currencies.Count == 0)
                throw new ContentException($"{where}: a bundle must grant something");
            // Tests the file's member rather than the built grants, so a car with an empty
            // "grants": {} is refused too.
            if (kind != CatalogKind.Bundle && e.Grants is not null)
                throw new ContentException($"{where}: only bundles grant contents");
            if (kind == CatalogKind.Bundle && e.Grantable)
                throw new ContentException($"{where}: a bundle cannot be grantable");
            catalog.Add(new CatalogItem(e.ItemId, e.DisplayName ?? e.ItemId, kind,
                e.Prices.ToFrozenDictionary(StringComparer.Ordinal), grants, e.Grantable));
        }

        var coupons = new List<Coupon>();
        foreach (var c in file.Coupons ?? [])
        {
            string where = $"coupon '{c.Code}'";
            if (string.IsNullOrWhiteSpace(c.Code) || c.Code.Length > 64) throw new ContentException($"{where}: bad code");
            // Must ignore case as CouponByCode does: "Win" and "WIN" would be one key there.
            if (coupons.Any(x => string.Equals(x.Code, c.Code, StringComparison.OrdinalIgnoreCase)))
                throw new ContentException($"{where} is listed twice");
            // An absent limit is null, which does not match this pattern and passes; 0 and below
            // are refused.
            if (c.MaxRedemptions is <= 0) throw new ContentException($"{where}: maxRedemptions must be above 0");
            var grants = BuildGrants(c.Grants, where, codes, inventoryIds);
            if (grants.Items.Count == 0 && grants.Currencies.Count == 0)
                throw new ContentException($"{where}: a coupon must grant something");
            coupons.Add(new Coupon(c.Code, grants, c.MaxRedemptions));
        }

        var statistics = new List<StatisticInfo>();
        foreach (var s in file.Statistics ?? [])
        {
            if (!IdPattern().IsMatch(s.Name)) throw new ContentException($"statistic '{s.Name}': bad name");
            if (statistics.Any(x => x.Name == s.Name)) throw new ContentException($"statistic '{s.Name}' is listed twice");
            statistics.Add(new StatisticInfo(s.Name, s.Reset, s.Aggregation));
        }

        // Without a trade section the window is 10 minutes. A given value is used as it stands, so
        // an explicit 0 reaches the check below and fails.
        int windowMinutes = file.Trade?.PaymentWindowMinutes ?? 10;
        if (windowMinutes <= 0) throw new ContentException("trade.paymentWindowMinutes must be above 0");

        return new GameContent(file.CatalogVersion, currencies, catalog, coupons,
            (file.TitleData ?? new Dictionary<string, string>()).ToFrozenDictionary(StringComparer.Ordinal),
            statistics, TimeSpan.FromMinutes(windowMinutes));
    }

    [GeneratedRegex("^[A-Z]{2}$")]
    private static partial Regex CurrencyCodePattern();

    /// <summary>
    /// Checks that each granted id and currency exists and that amounts are at least 1. No grants,
    /// or an empty object, gives an empty result rather than an error; Build decides whether that
    /// is allowed. The where text names the owner in messages.
    /// </summary>
    private static Grants BuildGrants(GrantsFile? g, string where, HashSet<string> codes, HashSet<string> inventoryIds)
    {
        if (g is null) return Grants.None;
        foreach (var item in g.Items ?? [])
        {
            if (!inventoryIds.Contains(item))
                throw new ContentException($"{where}: grants unknown car or item '{item}'");
        }
        foreach (var (code, amount) in g.Currencies ?? new Dictionary<string, int>())
        {
            if (!codes.Contains(code)) throw new ContentException($"{where}: grants unknown currency '{code}'");
            if (amount <= 0) throw new ContentException($"{where}: grant of {code} must be above 0");
        }
        return new Grants((g.Items ?? []).ToArray(),
            (g.Currencies ?? new Dictionary<string, int>()).ToFrozenDictionary(StringComparer.Ordinal));
    }

    // The file's shape; nullable members may be left out.
    private sealed record ContentFile(
        string CatalogVersion,
        IReadOnlyList<CurrencyFile> Currencies,
        IReadOnlyList<EntryFile> Cars,
        IReadOnlyList<EntryFile>? Items = null,
        IReadOnlyList<EntryFile>? Bundles = null,
        IReadOnlyList<CouponFile>? Coupons = null,
        Dictionary<string, string>? TitleData = null,
        IReadOnlyList<StatisticFile>? Statistics = null,
        TradeFile? Trade = null);

    /// <summary>
    /// Parameters without a default must be present in the JSON, even when their value is 0, as
    /// with initial.
    /// </summary>
    private sealed record CurrencyFile(string Code, string Name, int Initial, int GrantLimit, BudgetFile? RewardBudget = null);

    private sealed record BudgetFile(int Burst, int PerHour);

    private sealed record EntryFile(
        string ItemId,
        Dictionary<string, int> Prices,
        string? DisplayName = null,
        GrantsFile? Grants = null,
        bool Grantable = false);

    private sealed record GrantsFile(IReadOnlyList<string>? Items = null, Dictionary<string, int>? Currencies = null);

    private sealed record CouponFile(string Code, GrantsFile Grants, int? MaxRedemptions = null);

    private sealed record StatisticFile(string Name, StatisticReset Reset, StatisticAggregation Aggregation);

    /// <summary>
    /// The minutes have no default, so "trade": {} fails to read; only leaving out the whole
    /// section gives the default window.
    /// </summary>
    private sealed record TradeFile(int PaymentWindowMinutes);
}
