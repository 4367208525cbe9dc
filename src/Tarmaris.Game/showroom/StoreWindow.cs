using System.Globalization;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Content;

namespace Tarmaris.Game.Showroom;

/// <summary>
/// Opens and closes the diamond store's window. What each offer hands out is the backend's catalog as it
/// answers it (a server may run other content), asked for when the window first opens; until the answer
/// arrives, and after a failed one (asked again at the next opening), the offers say so.
/// </summary>
public sealed class StoreWindow : Component
{
    public const string Waiting = "...";

    public GameObject? window;

    /// <summary>The backend client library the catalog is read through (the game's one session).</summary>
    public BackendClient? backend;

    /// <summary>Each bundle's contents text, by catalog item id.</summary>
    public Dictionary<string, Text> bundleContents = new(StringComparer.Ordinal);

    /// <summary>Each gold pack's amount text, by catalog item id.</summary>
    public Dictionary<string, Text> goldAmounts = new(StringComparer.Ordinal);

    private bool _asking;

    /// <summary>The catalog of the last answer, by item id; null until one arrived.</summary>
    public IReadOnlyDictionary<string, CatalogItem>? Catalog { get; private set; }

    public void Open()
    {
        window?.SetActive(true);
        LoadCatalog();
    }

    public void Close() => window?.SetActive(false);

    private void LoadCatalog()
    {
        if (Catalog is not null || _asking) return;
        if (backend is null)
        {
            Log.Error("Store: no backend client is set; the catalog was not read.");
            return;
        }
        _asking = true;
        backend.GetCatalogItems(
            result =>
            {
                _asking = false;
                Show(result.Catalog.ToDictionary(e => e.ItemId, StringComparer.Ordinal));
            },
            error =>
            {
                _asking = false;
                Log.Warning("Store: the catalog could not be read: " + error.Report);
            });
    }

    private void Show(Dictionary<string, CatalogItem> catalog)
    {
        Catalog = catalog;
        foreach (var (id, text) in bundleContents)
            text.Value = catalog.TryGetValue(id, out var entry) ? Contents(entry.Grants) : "";
        foreach (var (id, text) in goldAmounts)
            text.Value = catalog.TryGetValue(id, out var entry)
                ? Number(entry.Grants.Currencies.GetValueOrDefault(Currency.Gold)) + " GOLD"
                : "";
    }

    /// <summary>What a bundle hands out, one line each: its cars, then its currencies.</summary>
    public static string Contents(Grants grants)
    {
        var lines = grants.Items.Select(id => CarCatalog.Find(id)?.DisplayName ?? id).ToList();
        foreach (var code in Currency.Shown.Where(grants.Currencies.ContainsKey)
                     .Concat(grants.Currencies.Keys.Except(Currency.Shown).Order(StringComparer.Ordinal)))
            lines.Add($"+{Number(grants.Currencies[code])} {CarDisplay.CurrencyName(code)}");
        return string.Join("\n", lines);
    }

    public static string Number(int value) => value.ToString("N0", CultureInfo.InvariantCulture);
}
