/*
 * Checks the game content without a running backend: first that the shipped content holds the
 * expected names, prices and grants, then that broken content is refused with a message that
 * points to the bad entry. The refusal tests edit a JSON tree from TestContent.Shipped and pass
 * its text to GameContent.Parse, so the loaded Shipped object stays as it is. Failures are
 * expected as ContentException, both for bad entries and for unreadable input.
 */
using System.Text.Json.Nodes;

namespace Tarmaris.Backend.Tests;

public sealed class ContentTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; this way the content
    /// is loaded once and shared for reading.
    /// </summary>
    private static readonly GameContent Shipped = GameContent.LoadDefault();

    [Fact]
    public void The_shipped_content_has_everything_the_game_names()
    {
        Assert.Equal("CatV1", Shipped.CatalogVersion);
        Assert.Equal(["CS", "DM", "TC", "PR", "RU"], Shipped.Currencies.Select(c => c.Code));
        Assert.Equal(["Unity", "UnityAndroid", "UnityIOS"], Shipped.TitleData.Keys.Order());
        Assert.Equal(StatisticReset.Weekly, Shipped.StatisticByName["New_Drifting"].Reset);

        var agera = Shipped.CatalogById["Agera"];
        Assert.True(agera.Kind == CatalogKind.Car && agera.Grantable);
        Assert.Equal(0, Shipped.CatalogById["menu_instagram"].Prices["CS"]);
        Assert.True(Shipped.Catalog.Count(c => c.Kind == CatalogKind.Car) >= 10);
    }

    /// <summary>
    /// A gold of 0 marks a bundle of cars. The dictionaries are compared whole, so a price or grant
    /// in a second currency would fail too.
    /// </summary>
    [Theory]
    [InlineData("starter_bundle", 1000, 0)]
    [InlineData("suv_bundle", 2000, 0)]
    [InlineData("supersport_bundle", 1000, 0)]
    [InlineData("germanbeauty_bundle", 2000, 0)]
    [InlineData("150k_Gold", 500, 150_000)]
    [InlineData("500k_Gold", 1800, 500_000)]
    [InlineData("800k_Gold", 2700, 800_000)]
    [InlineData("1p5mill_Gold", 5000, 1_500_000)]
    public void Store_offers_cost_their_diamond_price(string itemId, int diamonds, int gold)
    {
        var offer = Shipped.CatalogById[itemId];
        Assert.Equal(new Dictionary<string, int> { ["DM"] = diamonds }, offer.Prices);
        if (gold > 0) Assert.Equal(new Dictionary<string, int> { ["CS"] = gold }, offer.Grants.Currencies);
        else Assert.All(offer.Grants.Items, car => Assert.Equal(CatalogKind.Car, Shipped.CatalogById[car].Kind));
    }

    /// <summary>
    /// Each row is an edit and a part of the message it must cause; an empty message means the load
    /// must succeed. The indexes count on the order of the shipped lists, where cars[1] is
    /// Brava_Sedan and bundles[4] is 150k_Gold. A bundle inside a bundle is refused as unknown. The
    /// space before some closing quotes keeps the JSON quote apart from the raw string's end, and
    /// the JSON parser ignores it.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { """cars[1].prices = {"XX": 5}""", "catalog entry 'Brava_Sedan': price in unknown currency 'XX'" },
        { """cars[1].prices = {"CS": -1}""", "catalog entry 'Brava_Sedan': price in CS is negative" },
        { """cars[1].prices = {}""", "catalog entry 'Brava_Sedan': no price" },
        { """cars[2].itemId = "Brava_Sedan" """, "catalog entry 'Brava_Sedan' is listed twice" },
        { """cars[2].itemId = "Falcon GT" """, "catalog entry 'Falcon GT': an item id is" },
        { """bundles[1].grants = {"items": ["Hovercar"]}""", "catalog entry 'suv_bundle': grants unknown car or item 'Hovercar'" },
        { """bundles[1].grants = {"items": ["starter_bundle"]}""", "catalog entry 'suv_bundle': grants unknown car or item 'starter_bundle'" },
        { """bundles[4].grants = {"currencies": {"CS": 0}}""", "catalog entry '150k_Gold': grant of CS must be above 0" },
        { """bundles[4].grants = {}""", "catalog entry '150k_Gold': a bundle must grant something" },
        { """coupons[0].grants = {"currencies": {"QQ": 5}}""", "coupon 'WELCOME': grants unknown currency 'QQ'" },
        { """currencies[0].grantLimit = 0""", "currency 'CS': grantLimit must be above 0" },
        { """cars[0].price = null""", "" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_fails_the_load_with_its_name(string edit, string expected)
    {
        var node = TestContent.Shipped();
        // edit: "<list>[<index>].<field> = <json>"
        string target = edit[..edit.IndexOf(" = ", StringComparison.Ordinal)];
        // The 3 skips the separator " = ". For cars[1].prices = {} the pieces are list cars, index
        // 1, field prices and an empty object as value.
        var value = JsonNode.Parse(edit[(edit.IndexOf(" = ", StringComparison.Ordinal) + 3)..]);
        string list = target[..target.IndexOf('[')];
        int index = int.Parse(target[(target.IndexOf('[') + 1)..target.IndexOf(']')], System.Globalization.CultureInfo.InvariantCulture);
        string field = target[(target.IndexOf('.') + 1)..];
        // Assigning replaces the field or adds it when absent, which is how the last row gets a
        // price member. JsonNode.Parse returns null for the text null, and that is stored as a
        // JSON null.
        node[list]![index]![field] = value;

        if (expected.Length == 0)
        {
            GameContent.Parse(node.ToJsonString(), "test"); // unknown members are ignored
            return;
        }
        var error = Assert.Throws<ContentException>(() => GameContent.Parse(node.ToJsonString(), "test"));
        Assert.Contains(expected, error.Message);
        Assert.StartsWith("test: ", error.Message);
    }

    /// <summary>
    /// Cut-off JSON and a missing path must both surface as ContentException; Assert.Throws accepts
    /// only that exact type, so a raw parser or file exception would fail here.
    /// </summary>
    [Fact]
    public void A_file_that_is_not_content_fails_readably()
    {
        Assert.Contains("not valid content JSON", Assert.Throws<ContentException>(() => GameContent.Parse("{\"cars\": 5", "x")).Message);
        Assert.Contains("cannot be read", Assert.Throws<ContentException>(() => GameContent.LoadFile("/no/such/file.json")).Message);
    }
}
