/*
 * Sends broken or unauthorised requests to the backend and checks both the refusal and that
 * nothing changed. Raw JSON strings are posted as written, since typed request objects could not
 * express most of these mistakes. The main theory takes an inventory before and after each request
 * and compares them with InventoryComparer; the other tests cover the error text, the ticket, the
 * body size and the HTTP method.
 */
using System.Net;
using System.Text;

namespace Tarmaris.Backend.Tests;

/// <summary>Every malformed request gets a 4xx with a readable report and leaves the account as it was.</summary>
public sealed class BadInputTests : BackendTest
{
    /// <summary>
    /// Most purchase rows use menu_instagram at 0 CS, which is a valid purchase when well formed,
    /// so a tolerated mistake would show up in the inventory. 99999999999 does not fit an int,
    /// whose top is 2147483647; "0" is a string and not a number. The empty statistics list is well
    /// formed and gets 403 because clients may not write scores, whereas a null entry is already
    /// refused as malformed with 400.
    /// </summary>
    [Theory]
    [InlineData(BackendRoutes.Purchase, "{", 400)]
    [InlineData(BackendRoutes.Purchase, "", 400)]
    [InlineData(BackendRoutes.Purchase, "null", 400)]
    [InlineData(BackendRoutes.Purchase, "[]", 400)]
    [InlineData(BackendRoutes.Purchase, """{"itemId": 5, "virtualCurrency": "CS", "price": 0}""", 400)]
    [InlineData(BackendRoutes.Purchase, """{"itemId": "menu_instagram", "virtualCurrency": "CS"}""", 400)]
    [InlineData(BackendRoutes.Purchase, """{"itemId": null, "virtualCurrency": "CS", "price": 0}""", 400)]
    [InlineData(BackendRoutes.Purchase, """{"itemId": "menu_instagram", "virtualCurrency": "CS", "price": 1e3}""", 400)]
    [InlineData(BackendRoutes.Purchase, """{"itemId": "menu_instagram", "virtualCurrency": "CS", "price": 99999999999}""", 400)]
    [InlineData(BackendRoutes.Purchase, """{"itemId": "menu_instagram", "virtualCurrency": "CS", "price": "0"}""", 400)]
    [InlineData(BackendRoutes.SubtractCurrency, """{"virtualCurrency": "CS", "amount": 1.5}""", 400)]
    [InlineData(BackendRoutes.CloudFunction, """{"functionName": "SendMoney"}""", 400)]
    [InlineData(BackendRoutes.UpdateStatistics, """{"statistics": []}""", 403)]
    [InlineData(BackendRoutes.UpdateStatistics, """{"statistics": [null]}""", 400)]
    [InlineData(BackendRoutes.TitleData, """{"keys": [null]}""", 400)]
    [InlineData(BackendRoutes.LinkDevice, """{"deviceId": "x", "kind": 7, "forceLink": true}""", 400)]
    [InlineData(BackendRoutes.LinkDevice, """{"deviceId": "x", "kind": "Windows", "forceLink": true}""", 400)]
    [InlineData(BackendRoutes.LinkDevice, """{"deviceId": "", "kind": "Android", "forceLink": true}""", 400)]
    [InlineData(BackendRoutes.Leaderboard, """{"statisticName": "New_Drifting", "startPosition": -1, "maxResults": 10}""", 400)]
    [InlineData(BackendRoutes.Leaderboard, """{"statisticName": "New_Drifting", "startPosition": 0, "maxResults": 0}""", 400)]
    [InlineData(BackendRoutes.Leaderboard, """{"statisticName": "New_Drifting", "startPosition": 0, "maxResults": 101}""", 400)]
    [InlineData("/economy/nothing-here", "{}", 404)]
    public async Task Malformed_requests_are_refused_readably(string route, string body, int status)
    {
        var player = await _backend.NewPlayer();
        var before = await _backend.Inventory(player);
        var answer = await _backend.Post(route, body, player);
        Assert.Equal(status, (int)answer.Status);
        Assert.False(string.IsNullOrWhiteSpace(answer.Message));
        // The text is meant for a person, so it must not carry the name of a .NET exception type.
        Assert.DoesNotContain("Exception", answer.Message);
        Assert.Equal(before, await _backend.Inventory(player), new InventoryComparer());
    }

    [Fact]
    public async Task Type_errors_say_where_in_the_body()
    {
        var player = await _backend.NewPlayer();
        var answer = await _backend.Post(BackendRoutes.Purchase, """{"itemId": "Falcon_GT", "virtualCurrency": "CS", "price": "lots"}""", player);
        // A value of the wrong type is reported with its JSON path. A missing member has no place
        // in the body, so below only its name is expected.
        Assert.Contains("$.price", answer.Message);
        var missing = await _backend.Post(BackendRoutes.Purchase, """{"itemId": "Falcon_GT", "virtualCurrency": "CS"}""", player);
        Assert.Contains("price", missing.Message);
    }

    [Theory]
    [InlineData(null, "NotLoggedIn")]
    [InlineData("", "NotLoggedIn")]
    [InlineData("not-a-ticket", "NotLoggedIn")]
    public async Task Requests_without_a_valid_ticket_are_refused(string? ticket, string error)
    {
        // Send takes the ticket as raw text, which Post with a Player does not offer. The body is
        // a valid purchase, so the ticket is the only reason left to refuse.
        var answer = await _backend.Send(BackendRoutes.Purchase,
            new StringContent("""{"itemId": "menu_instagram", "virtualCurrency": "CS", "price": 0}""", Encoding.UTF8, "application/json"), ticket);
        Assert.Equal((HttpStatusCode.Unauthorized, error), (answer.Status, answer.Error));
    }

    [Fact]
    public async Task A_huge_body_is_refused_as_too_large()
    {
        var player = await _backend.NewPlayer();
        // The padding alone is 65,536 characters, so the JSON around it takes the body past 64
        // KiB. The quote that opens the padding is added separately because a raw string literal
        // cannot end in its own delimiter character. The JSON stays well formed, leaving size as
        // the ground for refusal.
        string huge = """{"itemId": "menu_instagram", "virtualCurrency": "CS", "price": 0, "pad": """ + "\"" + new string('x', 64 * 1024) + "\"}";
        var answer = await _backend.Post(BackendRoutes.Purchase, huge, player);
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, "BodyTooLarge"), (answer.Status, answer.Error));
        Assert.Empty((await _backend.Inventory(player)).Inventory);
    }

    [Fact]
    public async Task A_get_on_a_post_request_is_refused_readably()
    {
        // Without its leading slash the route resolves below the client's base address instead of
        // from the root of the host.
        using var response = await _backend.Http.GetAsync(BackendRoutes.Purchase.TrimStart('/'));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Contains("takes a POST", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Compares two inventories by content, since two answers hold separate collections.
    /// </summary>
    private sealed class InventoryComparer : IEqualityComparer<InventoryResult>
    {
        /// <summary>
        /// Items must match in order. Balances are sorted by key first, because a dictionary
        /// promises no order. A null argument throws, which fails the test.
        /// </summary>
        public bool Equals(InventoryResult? x, InventoryResult? y) =>
            x!.Inventory.SequenceEqual(y!.Inventory) && x.VirtualCurrency.OrderBy(k => k.Key).SequenceEqual(y.VirtualCurrency.OrderBy(k => k.Key));

        /// <summary>
        /// A constant satisfies the rule that equal objects share a hash code; the assertion
        /// decides by Equals.
        /// </summary>
        public int GetHashCode(InventoryResult obj) => 0;
    }
}
