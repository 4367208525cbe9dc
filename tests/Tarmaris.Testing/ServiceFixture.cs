using Tarmaris.Backend;
using Tarmaris.Game;
using Tarmaris.Realtime.Server;
using Xunit;

namespace Tarmaris.Testing;

/// <summary>
/// <see cref="LocalServices"/> as a class fixture: the backend service (and, in the subclasses, the realtime server)
/// for all tests of a class. A subclass says which services with <see cref="Options"/>.
/// </summary>
public class ServiceFixture : IAsyncLifetime
{
    public LocalServices Services { get; private set; } = null!;

    protected virtual LocalServicesOptions Options => new();

    public BackendHandle Handle => Services.Handle;
    public IEnumerable<string> ServiceLog => Services.ServiceLog;

    public GameSettings GameSettings() => Services.GameSettings();

    public BackendClient NewClient(Action<Action> post, HttpMessageHandler? handler = null) => Services.NewClient(post, handler);

    public Task<(BackendClient Client, string Id)> NewPlayerAsync(string? displayName = null) => Services.NewPlayerAsync(displayName);

    public static Task<T> Call<T>(Action<Action<T>, Action<BackendError>> send) => LocalServices.Call(send);

    public void Fund(string playerId, string code, int amount) => Services.Fund(playerId, code, amount);

    public string RecoveryCode(string email) => Services.RecoveryCode(email);

    public async Task InitializeAsync() => Services = await LocalServices.StartAsync(Options);

    public async Task DisposeAsync()
    {
        if (Services is not null) await Services.DisposeAsync();
    }
}

/// <summary>The backend and a realtime server beside it that admits only the backend's live sessions.</summary>
public class RealtimeServiceFixture : ServiceFixture
{
    protected override LocalServicesOptions Options => new() { Realtime = RealtimeAdmission.Sessions };

    public RealtimeServer Realtime => Services.Realtime;
    public int RealtimePort => Services.RealtimePort;
    public IEnumerable<string> RealtimeLog => Services.RealtimeLog;
}

/// <summary>A realtime server alone that admits any peer, for the room tests that need no backend.</summary>
public class RealtimeOnlyFixture : ServiceFixture
{
    protected override LocalServicesOptions Options => new() { Backend = false, Realtime = RealtimeAdmission.Anyone };

    public RealtimeServer Realtime => Services.Realtime;
    public int RealtimePort => Services.RealtimePort;
}
