/*
 * Checks that the store's cards take their text from the catalog the running service hands out.
 * The fixture starts the service on the shipped content with the grants of two bundles rewritten;
 * the test then logs in a new guest, opens the store, waits for the catalog and reads the cards. A
 * bundle left unedited is read too.
 */
using System.Text.Json.Nodes;
using Tarmaris.Backend;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Tests.Showroom;

/// <summary>A service running other content than the shipped one: the store shows that content's bundles.</summary>
public sealed class OtherContentServiceFixture : BackendServiceFixture
{
    protected override string? Content
    {
        get
        {
            using var stream = typeof(BackendHost).Assembly.GetManifestResourceStream("Tarmaris.Backend.content.json")!;
            var content = JsonNode.Parse(stream)!;
            // Only the grants change. Item ids stay as they are, because the store's cards are
            // found by them.
            foreach (var bundle in content["bundles"]!.AsArray())
            {
                var id = (string)bundle!["itemId"]!;
                if (id == "starter_bundle")
                    bundle["grants"] = JsonNode.Parse("""{ "items": [ "Vortex_V12" ], "currencies": { "DM": 25, "CS": 1234 } }""");
                if (id == "150k_Gold")
                    bundle["grants"] = JsonNode.Parse("""{ "currencies": { "CS": 175000 } }""");
            }
            return content.ToJsonString();
        }
    }
}

public class StoreContentTests(OtherContentServiceFixture service) : IClassFixture<OtherContentServiceFixture>
{
    [Fact]
    public async Task The_store_lists_the_bundles_of_the_content_the_server_runs()
    {
        var scene = new ShowroomScene();
        scene.UseBackend(await service.NewPlayerAsync(scene.Host));
        var store = scene.Host.FindObjectOfType<StoreWindow>(includeInactive: true)!;
        scene.ButtonNamed("StoreButton").Click();
        scene.Until(() => store.Catalog is not null, "the catalog");

        // Gold comes before diamonds although the edited grants name DM first, so the card has its
        // own order.
        Assert.Equal("Vortex V12\n+1,234 gold\n+25 diamonds", StoreTests.StoreText(scene, "starter_bundle", "Contents"));
        Assert.Equal("175,000 GOLD", StoreTests.StoreText(scene, "150k_Gold", "Title"));
        Assert.Equal("Ranger Trail\nTundra X5", StoreTests.StoreText(scene, "suv_bundle", "Contents"));
    }
}
