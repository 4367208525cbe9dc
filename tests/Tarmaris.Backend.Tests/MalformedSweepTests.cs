using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Tarmaris.Backend.Tests;

/// <summary>
/// Every route, and every cloud function, with its request bent out of shape member by member: nothing answers
/// 500, and nothing that is refused changes a single row.
/// </summary>
public sealed class MalformedSweepTests : BackendTest
{
    private const string Me = "$me";
    private const string Other = "$other";

    // A request of the right shape per route; the sweep bends each member of it in turn.
    public static TheoryData<string, string> Routes() => new()
    {
        { BackendRoutes.LoginDevice, """{"titleId":"tarmaris","deviceId":"sweep-phone","kind":"Android","createAccount":false}""" },
        { BackendRoutes.LoginEmail, """{"titleId":"tarmaris","email":"sweep@example.com","password":"secret1"}""" },
        { BackendRoutes.RecoveryEmail, """{"titleId":"tarmaris","email":"nobody@example.com"}""" },
        { BackendRoutes.ResetPassword, """{"titleId":"tarmaris","token":"not-a-code","newPassword":"secret22"}""" },
        { BackendRoutes.AddUsernamePassword, """{"username":"sweeper","email":"sweep@example.com","password":"secret1"}""" },
        { BackendRoutes.LinkDevice, """{"deviceId":"sweep-phone-2","kind":"Android","forceLink":false}""" },
        { BackendRoutes.DisplayName, """{"displayName":"Sweeper"}""" },
        { BackendRoutes.ReportTamper, """{"reason":"sweep"}""" },
        { BackendRoutes.Inventory, """{}""" },
        { BackendRoutes.Purchase, """{"itemId":"Brava_Sedan","virtualCurrency":"CS","price":80000,"catalogVersion":"CatV1"}""" },
        { BackendRoutes.SubtractCurrency, """{"virtualCurrency":"CS","amount":10}""" },
        { BackendRoutes.RedeemCoupon, """{"couponCode":"WELCOME","catalogVersion":"CatV1"}""" },
        { BackendRoutes.Catalog, """{"catalogVersion":"CatV1"}""" },
        { BackendRoutes.TitleData, """{"keys":["Unity","UnityAndroid"]}""" },
        { BackendRoutes.UpdateStatistics, """{"statistics":[{"statisticName":"New_Drifting","value":5}]}""" },
        { BackendRoutes.Leaderboard, """{"statisticName":"New_Drifting","startPosition":0,"maxResults":10}""" },
        { BackendRoutes.LeaderboardAround, """{"statisticName":"New_Drifting","maxResults":3}""" },
        { BackendRoutes.CloudFunction, """{"functionName":"GrantCurrencyNew","functionParameter":{"amountTotal":100,"currencyToGive":"CS"}}""" },
        { BackendRoutes.CloudFunction, """{"functionName":"RouletteRewardGoldNew","functionParameter":{"amountTotal":100}}""" },
        { BackendRoutes.CloudFunction, """{"functionName":"RouletteRewardDiamondNew","functionParameter":{"amountTotal":10}}""" },
        { BackendRoutes.CloudFunction, """{"functionName":"GrantItemNew","functionParameter":{"ItemIds":"Agera"}}""" },
        { BackendRoutes.CloudFunction, """{"functionName":"SendMoney","functionParameter":{"SenderID":"$me","ReceiverID":"$other","Amount":10}}""" },
        { BackendRoutes.CloudFunction, """{"functionName":"RevokeItem","functionParameter":{"sellerID":"$other","instanceID":"0000000000000000"}}""" },
        { BackendRoutes.CloudFunction, """{"functionName":"OfferItem","functionParameter":{"instanceID":"0000000000000000","price":10}}""" },
        { BackendRoutes.CloudFunction, """{"functionName":"BuyOfferedCar","functionParameter":{"sellerID":"$other","instanceID":"0000000000000000","itemID":"Brava_Sedan","price":10}}""" },
        { BackendRoutes.CloudFunction, """{"functionName":"CarTradeStatus","functionParameter":{"instanceID":"0000000000000000"}}""" },
    };

    // What a member's value is replaced by: nothing, every other JSON type, edges of the number range, odd text.
    private static readonly string[] BadValues =
    [
        "null", "0", "-1", "2147483648", "-2147483649", "1.5", "1e400", "true", "\"\"", "\"text\"", "\"\\u0000\"",
        "[]", "[null]", "[1]", "{}", "{\"a\":null}", "\"" + new string('x', 4000) + "\"", Deep(40),
    ];

    private static readonly string[] BadBodies =
    [
        "", "{", "}", "null", "[]", "[null]", "0", "\"text\"", "{\"a\":", "{} {}", "{\"x\":1,}", Deep(200), "\uFEFF{",
    ];

    private static string Deep(int depth) => new string('[', depth) + new string(']', depth);

    [Theory]
    [MemberData(nameof(Routes))]
    public async Task No_bent_request_answers_500_and_a_refused_one_changes_nothing(string route, string sample)
    {
        var failures = new List<string>();
        var me = await _backend.NewPlayer();
        var other = await _backend.NewPlayer();

        async Task Check(string body, string what, string? ticket = null, string? key = null, string mediaType = "application/json")
        {
            string before = _backend.Snapshot();
            var content = new StringContent(body.Replace(Me, me.Id).Replace(Other, other.Id), Encoding.UTF8, mediaType);
            var answer = await _backend.Send(route, content, ticket ?? me.Ticket, key);
            if ((int)answer.Status >= 500) failures.Add($"{what}: {(int)answer.Status} {answer.Body}");
            else if (!answer.Ok && _backend.Snapshot() != before) failures.Add($"{what}: refused ({answer.Status}) but changed the data");
            if (answer.Ok)
            {
                // A bent request that still made sense did its work; carry on with fresh players.
                me = await _backend.NewPlayer();
                other = await _backend.NewPlayer();
            }
        }

        foreach (string body in BadBodies) await Check(body, $"body {Short(body)}");
        await Check(sample, "wrong media type", mediaType: "text/plain");
        await Check(sample, "key too long", key: new string('k', 101));
        await Check(sample, "bad ticket", ticket: "forged");
        var invalidUtf8 = new ByteArrayContent([(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
        invalidUtf8.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        var raw = await _backend.Send(route, invalidUtf8, me.Ticket);
        if ((int)raw.Status >= 500) failures.Add($"invalid UTF-8: {(int)raw.Status}");

        foreach (string path in Paths(JsonNode.Parse(sample)!, ""))
        {
            foreach (string value in BadValues) await Check(Bend(sample, path, value), $"{path} = {Short(value)}");
            await Check(Bend(sample, path, null), $"{path} left out");
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(40)) + "\n" + string.Join("\n", _backend.LogLines().TakeLast(10)));
    }

    [Fact]
    public void The_sweep_covers_every_route_and_every_cloud_function()
    {
        var swept = Routes().Select(r => ((string)r[0], (string)r[1])).ToList();
        var routes = typeof(BackendRoutes).GetFields().Select(f => (string)f.GetValue(null)!)
            .Where(r => r is not BackendRoutes.Health and not BackendRoutes.Time);
        Assert.All(routes, route => Assert.Contains(swept, s => s.Item1 == route));
        var functions = new[]
        {
            BackendNames.GrantCurrency, BackendNames.RouletteRewardGold, BackendNames.RouletteRewardDiamond, BackendNames.GrantItem,
            BackendNames.SendMoney, BackendNames.RevokeItem, BackendNames.OfferItem, BackendNames.BuyOfferedCar, BackendNames.CarTradeStatus,
        };
        Assert.All(functions, name => Assert.Contains(swept, s => s.Item2.Contains($"\"functionName\":\"{name}\"", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Get_and_other_methods_on_every_route_are_refused_readably()
    {
        var player = await _backend.NewPlayer();
        foreach (var route in Routes().Select(r => (string)r[0]).Distinct())
        {
            foreach (var method in new[] { HttpMethod.Get, HttpMethod.Put, HttpMethod.Delete })
            {
                using var request = new HttpRequestMessage(method, route.TrimStart('/'));
                request.Headers.Add(BackendNames.TicketHeader, player.Ticket);
                using var response = await _backend.Http.SendAsync(request);
                Assert.True((int)response.StatusCode is >= 400 and < 500, $"{method} {route}: {(int)response.StatusCode}");
            }
        }
        using var health = await _backend.Http.PostAsync("health", new StringContent("{}"));
        Assert.True((int)health.StatusCode < 500, $"POST /health: {(int)health.StatusCode}");
    }

    /// <summary>The path of every member and every array element of a JSON document, e.g. "functionParameter.Amount".</summary>
    private static IEnumerable<string> Paths(JsonNode node, string prefix)
    {
        if (node is JsonObject obj)
        {
            foreach (var (name, child) in obj)
            {
                string path = prefix.Length == 0 ? name : prefix + "." + name;
                yield return path;
                if (child is not null)
                    foreach (var inner in Paths(child, path)) yield return inner;
            }
        }
        else if (node is JsonArray array)
        {
            for (int i = 0; i < array.Count; i++)
            {
                string path = $"{prefix}[{i}]";
                yield return path;
                if (array[i] is { } child)
                    foreach (var inner in Paths(child, path)) yield return inner;
            }
        }
    }

    /// <summary>The sample with the member at <paramref name="path"/> set to raw JSON, or left out when null.</summary>
    private static string Bend(string sample, string path, string? value)
    {
        var root = JsonNode.Parse(sample)!;
        var parts = System.Text.RegularExpressions.Regex.Matches(path, @"[^.\[\]]+|\[\d+\]").Select(m => m.Value).ToList();
        JsonNode parent = root;
        foreach (var part in parts.SkipLast(1)) parent = part.StartsWith('[') ? parent[int.Parse(part[1..^1])]! : parent[part]!;
        string last = parts[^1];
        var replacement = value is null ? null : JsonNode.Parse(value, documentOptions: new System.Text.Json.JsonDocumentOptions { MaxDepth = 256 });
        if (last.StartsWith('['))
        {
            var array = parent.AsArray();
            int index = int.Parse(last[1..^1]);
            if (value is null) array.RemoveAt(index);
            else array[index] = replacement;
        }
        else if (value is null) parent.AsObject().Remove(last);
        else parent[last] = replacement;
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { MaxDepth = 256 });
    }

    private static string Short(string text) => text.Length <= 24 ? text : text[..24] + "...";
}
