using System.Net;

namespace Tarmaris.Backend.Tests;

/// <summary>Requests that must be refused cleanly: reused request keys, gifts to the banned, session floods.</summary>
public sealed class RefusalTests : BackendTest
{
    [Fact]
    public async Task A_request_key_belongs_to_one_operation_and_one_request()
    {
        var player = await _backend.NewPlayer();
        var friend = await _backend.NewPlayer();
        var grant = await _backend.Cloud(player, BackendNames.GrantCurrency, new GrantCurrencyArgument(2000, "CS"), "key-1");
        Assert.True(grant.Ok, grant.Body.ToString());

        // The same request again reads back the first answer and grants nothing more.
        var retry = await _backend.Cloud(player, BackendNames.GrantCurrency, new GrantCurrencyArgument(2000, "CS"), "key-1");
        Assert.Equal(grant.Body.ToString(), retry.Body.ToString());
        Assert.Equal(7000, await _backend.Balance(player, "CS"));

        var refused = new[]
        {
            ("another function", await _backend.Cloud(player, BackendNames.SendMoney, new SendMoneyArgument(player.Id, friend.Id, 500), "key-1")),
            ("another amount", await _backend.Cloud(player, BackendNames.GrantCurrency, new GrantCurrencyArgument(1000, "CS"), "key-1")),
            ("another route", await _backend.Post(BackendRoutes.Purchase, new PurchaseRequest("menu_instagram", "CS", 0), player, "key-1")),
            ("a subtraction", await _backend.Post(BackendRoutes.SubtractCurrency, new SubtractCurrencyRequest("CS", 5), player, "key-1")),
            ("a coupon", await _backend.Post(BackendRoutes.RedeemCoupon, new RedeemCouponRequest("WELCOME"), player, "key-1")),
        };
        foreach (var (what, answer) in refused)
            Assert.True((answer.Status, answer.Error) == (HttpStatusCode.Conflict, "IdempotencyKeyReused"), $"{what}: {answer.Status} {answer.Body}");
        Assert.Equal((7000, 5000), (await _backend.Balance(player, "CS"), await _backend.Balance(friend, "CS")));
        Assert.Empty((await _backend.Inventory(player)).Inventory);

        // Keys are the player's own: another player's identical key is a new request.
        var friends = await _backend.Cloud(friend, BackendNames.SendMoney, new SendMoneyArgument(friend.Id, player.Id, 500), "key-1");
        Assert.True(friends.Ok, friends.Body.ToString());
        Assert.Equal(7500, await _backend.Balance(player, "CS"));
    }

    [Fact]
    public async Task Gold_sent_to_a_banned_player_is_refused_and_stays_with_the_sender()
    {
        var sender = await _backend.NewPlayer();
        var cheat = await _backend.NewPlayer();
        Assert.True((await _backend.Post(BackendRoutes.ReportTamper, new ReportTamperRequest("memory edit"), cheat)).Ok);
        var gift = await _backend.Cloud(sender, BackendNames.SendMoney, new SendMoneyArgument(sender.Id, cheat.Id, 1000));
        Assert.Equal((HttpStatusCode.Conflict, "ReceiverBanned"), (gift.Status, gift.Error));
        Assert.Equal(5000, await _backend.Balance(sender, "CS"));
        Assert.Equal(5000, _backend.Count("SELECT amount FROM balances WHERE player_id = $p AND currency = 'CS'", ("$p", cheat.Id)));
    }

    [Fact]
    public async Task A_flood_of_parallel_logins_keeps_sixteen_sessions_and_the_newest_work()
    {
        var (first, _) = await _backend.LoginDevice("flood-phone");
        // Used once, so the service knows the ticket: the flood must still end it.
        Assert.True((await _backend.Post(BackendRoutes.Inventory, new { }, first)).Ok);
        var logins = await Task.WhenAll(Enumerable.Range(0, 300).Select(_ => _backend.LoginDevice("flood-phone")));
        Assert.Equal(16, _backend.Count("SELECT COUNT(*) FROM sessions WHERE player_id = $p", ("$p", first.Id)));

        var (last, _) = await _backend.LoginDevice("flood-phone");
        Assert.True((await _backend.Post(BackendRoutes.Inventory, new { }, last)).Ok);
        Assert.Equal(16, _backend.Count("SELECT COUNT(*) FROM sessions WHERE player_id = $p", ("$p", first.Id)));
        var stale = await _backend.Post(BackendRoutes.Inventory, new { }, first);
        Assert.Equal("NotLoggedIn", stale.Error);
        Assert.Equal(300, logins.Length);
    }

    [Fact]
    public async Task Health_reads_the_database_and_says_when_it_cannot()
    {
        using (var ok = await _backend.Http.GetAsync("health"))
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);

        // The database file taken away under the running service (a lost disk): health must notice.
        string file = Path.Combine(_backend.DataFolder, BackendOptions.DatabaseFileName);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(file + suffix)) File.Move(file + suffix, file + suffix + ".gone");
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        using var broken = await _backend.Http.GetAsync("health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, broken.StatusCode);
        Assert.Contains("database", await broken.Content.ReadAsStringAsync());
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(file + suffix + ".gone")) File.Move(file + suffix + ".gone", file + suffix);
    }
}
