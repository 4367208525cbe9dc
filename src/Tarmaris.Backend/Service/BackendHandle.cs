using Tarmaris.Backend.Service;

namespace Tarmaris.Backend;

/// <summary>A running backend: its address, and a stop for the one this process started.</summary>
public sealed class BackendHandle : IAsyncDisposable
{
    private BackendService? _service;

    internal BackendHandle(Uri baseAddress, string titleId, BackendService? service)
    {
        BaseAddress = baseAddress;
        ClientSettings = new BackendSettings { ServiceAddress = baseAddress, TitleId = titleId };
        _service = service;
        Joined = service is null;
    }

    /// <summary>The service's address, e.g. http://127.0.0.1:5480/ ; give it to the client's settings.</summary>
    public Uri BaseAddress { get; }

    /// <summary>True when another process (or host) runs the service and this handle only points at it.</summary>
    public bool Joined { get; }

    /// <summary>Settings for a <see cref="BackendClient"/> of this service and title.</summary>
    public BackendSettings ClientSettings { get; }

    /// <summary>The time endpoint: a plain-text "yyyy-MM-dd/HH:mm:ss" UTC answer.</summary>
    public Uri TimeAddress => ClientSettings.TimeAddress;

    /// <summary>The health endpoint, usable as the connectivity probe's address.</summary>
    public Uri HealthAddress => ClientSettings.HealthAddress;

    /// <summary>
    /// True for the ticket of a live session of this service: the realtime server checks its peers with it.
    /// Joined: null, since the service runs elsewhere.
    /// </summary>
    public Func<string?, bool>? TicketCheck => _service is { } service ? ticket => service.PlayerOfTicket(ticket) is not null : null;

    /// <summary>
    /// The player id of a live session's ticket, null for any other: the realtime server stamps it on its peers, so
    /// none can pass for another player. Joined: null, since the service runs elsewhere.
    /// </summary>
    public Func<string?, string?>? TicketPlayer => _service is { } service ? service.PlayerOfTicket : null;

    /// <summary>
    /// The names a realtime server beside this backend admits for networked objects: the content's cars and the
    /// character. Joined: null, since the content is read elsewhere.
    /// </summary>
    public IReadOnlyList<string>? NetworkTemplates => _service?.NetworkTemplates;

    /// <summary>
    /// Records a player's statistic value (the best one counts where the statistic keeps the best). For the game's
    /// own servers: players cannot write scores. Joined: not available, the service runs elsewhere.
    /// </summary>
    public Task RecordStatisticAsync(string playerId, string statistic, int value) =>
        _service is { } service
            ? service.RecordStatisticAsync(playerId, statistic, value)
            : throw new InvalidOperationException("this handle only points at a backend run elsewhere");

    /// <summary>Stops the service this process started; requests in flight finish first. Joined: does nothing.</summary>
    public async Task StopAsync()
    {
        var service = Interlocked.Exchange(ref _service, null);
        if (service is not null) await service.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
