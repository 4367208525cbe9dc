/*
 * Starts real backend hosts on loopback ports and checks what holds across a host's life: data
 * kept over a restart, ticket checks, the time and health endpoints, and what happens when the
 * wanted port is taken. Each test starts and disposes its own hosts instead of sharing one through
 * a base class. Hosts that are not made by TestBackend get a data folder from Folder(), which
 * remembers it for deletion in Dispose. A bare web server plays the stranger on a port.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tarmaris.Backend.Tests;

public sealed class HostingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this list holds the folders of one
    /// test only.
    /// </summary>
    private readonly List<string> _folders = [];

    private string Folder()
    {
        string folder = TempFolders.Create();
        _folders.Add(folder);
        return folder;
    }

    /// <summary>
    /// Runs after the test method has ended, when its `await using` hosts have been disposed and no
    /// longer work in these folders.
    /// </summary>
    public void Dispose()
    {
        foreach (var folder in _folders) TempFolders.Delete(folder);
    }

    [Fact]
    public async Task A_restart_keeps_every_acknowledged_change()
    {
        await using var backend = await TestBackend.StartAsync();
        var (buyer, _) = await backend.LoginDevice("restart-phone");
        var friend = await backend.NewPlayer();
        await backend.Fund(buyer, "DM", 2000);
        Assert.True((await backend.Purchase(buyer, "suv_bundle", "DM", 2000)).Ok);
        Assert.True((await backend.Cloud(buyer, BackendNames.SendMoney, new SendMoneyArgument(buyer.Id, friend.Id, 1234))).Ok);
        Assert.True((await backend.Post(BackendRoutes.DisplayName, new DisplayNameRequest("Keeper"), buyer)).Ok);
        await backend.Handle.RecordStatisticAsync(buyer.Id, "New_Drifting", 4321);
        // The snapshot is taken after the last change and before the restart; both sides of the
        // later comparison come from the same endpoint.
        var inventory = await backend.Inventory(buyer);

        await backend.RestartAsync();

        // The old ticket still opens the session, and everything answered before is there.
        var after = await backend.Inventory(buyer);
        Assert.Equal(inventory.Inventory, after.Inventory);
        Assert.Equal(inventory.VirtualCurrency, after.VirtualCurrency);
        Assert.Equal(5000 + 1234, await backend.Balance(friend, "CS"));
        // With create off, a lost account would show as a failed login and not be covered up by a
        // fresh one.
        var (again, login) = await backend.LoginDevice("restart-phone", create: false);
        Assert.Equal((buyer.Id, "Keeper"), (again.Id, login.InfoResultPayload.PlayerProfile.DisplayName));
        var board = await backend.Post(BackendRoutes.Leaderboard, new LeaderboardRequest("New_Drifting", 0, 10), buyer);
        Assert.Equal(4321, Assert.Single(board.As<LeaderboardResult>().Leaderboard).StatValue);
    }

    [Fact]
    public async Task The_ticket_check_knows_live_sessions_only()
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.NewPlayer();
        // The delegate is fetched once and used again after the ban, so it has to look at the
        // current sessions on each call.
        var check = backend.Handle.TicketCheck!;
        Assert.True(check(player.Ticket));
        Assert.False(check("forged-ticket"));
        // An empty or null ticket must give false and not throw.
        Assert.False(check(""));
        Assert.False(check(null));

        // A banned player's sessions end, so the room service turns it away too.
        Assert.True((await backend.Post(BackendRoutes.ReportTamper, new ReportTamperRequest("test"), player)).Ok);
        Assert.False(check(player.Ticket));
    }

    [Fact]
    public async Task Time_and_health_answer_plain_get_requests()
    {
        // Hour, minute and second are single digits, so the expected text also proves the zero
        // padding.
        var clock = new ManualClock(new DateTimeOffset(2024, 5, 7, 9, 3, 2, TimeSpan.Zero));
        await using var backend = await TestBackend.StartAsync(clock);
        Assert.Equal("2024-05-07/09:03:02", await backend.Http.GetStringAsync("time"));
        using var time = await backend.Http.GetAsync("time");
        Assert.Equal("text/plain", time.Content.Headers.ContentType?.MediaType);

        var health = await backend.Http.GetFromJsonAsync<HealthResponse>("health", Wire.Options);
        Assert.Equal(new HealthResponse(BackendNames.ServiceName, BackendOptions.DefaultTitleId, "ok"), health);
        Assert.Equal(new Uri(backend.Handle.BaseAddress, "time"), backend.Handle.TimeAddress);
    }

    [Fact]
    public async Task A_second_host_on_a_taken_port_joins_the_running_backend()
    {
        await using var first = await TestBackend.StartAsync();
        var options = first.CreateOptions();
        // Same port and the same default title as the running backend, but a folder of its own:
        // joining rests on what answers at the port, not on shared data.
        await using var second = await BackendHost.StartAsync(new BackendOptions
        {
            DataFolder = Folder(),
            Port = first.Handle.BaseAddress.Port,
            PasswordIterations = options.PasswordIterations,
        });
        Assert.True(second.Joined);
        Assert.Equal(first.Handle.BaseAddress, second.BaseAddress);

        // Stopping the joined handle leaves the real one running.
        await second.StopAsync();
        Assert.True((await first.Http.GetAsync("health")).IsSuccessStatusCode);
    }

    /// <summary>
    /// True puts a backend with another title on the port, false a web server that answers 404.
    /// Neither counts as ours, so the new host must not join.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_port_held_by_something_else_gets_a_backend_of_our_own(bool otherTitle)
    {
        // Exactly one of the two holders is created; `await using` skips the null one at the end.
        await using var stranger = otherTitle ? null : await StartStrangerAsync();
        await using var otherBackend = otherTitle
            ? await BackendHost.StartAsync(new BackendOptions
            {
                DataFolder = Folder(), Port = 0, TitleId = "other-title",
            })
            : null;
        int port = otherTitle ? otherBackend!.BaseAddress.Port : stranger!.Port;

        await using var mine = await BackendHost.StartAsync(new BackendOptions
        {
            DataFolder = Folder(), Port = port,
        });
        Assert.False(mine.Joined);
        // The requested port is a preference here: the host moves to another one and reports it in
        // its addresses.
        Assert.NotEqual(port, mine.BaseAddress.Port);
        using var http = new HttpClient();
        var health = await http.GetFromJsonAsync<HealthResponse>(mine.HealthAddress, Wire.Options);
        Assert.Equal(BackendOptions.DefaultTitleId, health!.TitleId);
    }

    [Fact]
    public async Task Without_joining_a_taken_port_fails_to_start()
    {
        await using var first = await TestBackend.StartAsync();
        // With joining turned off the host neither joins nor moves to another port. ThrowsAny also
        // accepts exceptions derived from IOException.
        await Assert.ThrowsAnyAsync<IOException>(() => BackendHost.StartAsync(new BackendOptions
        {
            DataFolder = Folder(),
            Port = first.Handle.BaseAddress.Port,
            JoinExisting = false,
        }));
    }

    /// <summary>Some other web server: answers 404 to everything.</summary>
    private static async Task<Stranger> StartStrangerAsync()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // The empty builder comes without a server, so Kestrel is added by hand. Port 0 lets the
        // system pick a free one.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // There is no routing, so a health request gets the same 404 as any other path.
        app.Run(ctx => { ctx.Response.StatusCode = 404; return Task.CompletedTask; });
        await app.StartAsync();
        return new Stranger(app);
    }

    private sealed class Stranger(WebApplication app) : IAsyncDisposable
    {
        /// <summary>
        /// Valid only after the app has started, because the address holds the port actually bound
        /// only from then on.
        /// </summary>
        public int Port => new Uri(app.Urls.First()).Port;

        public async ValueTask DisposeAsync()
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }
}
