using System.Net.Http.Json;
using Tarmaris.Backend.Service;

namespace Tarmaris.Backend;

/// <summary>
/// Starts the backend service inside this process. When the port is already served by a Tarmaris backend of
/// the same title (a second game on this machine), the handle points at that one instead.
/// </summary>
public static class BackendHost
{
    public static async Task<BackendHandle> StartAsync(BackendOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var log = options.Log ?? (_ => { });
        bool mayJoin = options.JoinExisting && options.Port != 0;

        if (mayJoin && await FindExistingAsync(options, attempts: 1, cancellationToken).ConfigureAwait(false) is Uri running)
        {
            log($"Joining the backend already running at {running}");
            return new BackendHandle(running, options.TitleId, null);
        }

        var service = await BackendService.CreateAsync(options).ConfigureAwait(false);
        try
        {
            await service.StartAsync(cancellationToken).ConfigureAwait(false);
            return new BackendHandle(service.BaseAddress, options.TitleId, service);
        }
        catch (IOException) when (mayJoin)
        {
            await service.DisposeAsync().ConfigureAwait(false);
        }
        catch
        {
            await service.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        // Lost the race for the port: the other starter may still be getting ready.
        if (await FindExistingAsync(options, attempts: 10, cancellationToken).ConfigureAwait(false) is Uri other)
        {
            log($"Joining the backend already running at {other}");
            return new BackendHandle(other, options.TitleId, null);
        }
        log($"Port {options.Port} is used by another program; starting the backend on a free port");
        var fallback = await BackendService.CreateAsync(options with { Port = 0, JoinExisting = false }).ConfigureAwait(false);
        try
        {
            await fallback.StartAsync(cancellationToken).ConfigureAwait(false);
            return new BackendHandle(fallback.BaseAddress, options.TitleId, fallback);
        }
        catch
        {
            await fallback.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>The address of a healthy Tarmaris backend of this title on the options' port, if there is one.</summary>
    private static async Task<Uri?> FindExistingAsync(BackendOptions options, int attempts, CancellationToken cancellationToken)
    {
        var address = BackendService.AddressOf(options.BindAddress, options.Port);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            if (attempt > 0) await Task.Delay(300, cancellationToken).ConfigureAwait(false);
            HttpResponseMessage response;
            try
            {
                response = await http.GetAsync(new Uri(address, BackendRoutes.Health.TrimStart('/')), cancellationToken)
                    .ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                continue; // nothing answers yet: the other starter may still be getting ready
            }
            // Something answered: it is our backend of this title, or it is not, and waiting will not change that.
            using (response)
            {
                try
                {
                    var health = response.IsSuccessStatusCode
                        ? await response.Content.ReadFromJsonAsync<HealthResponse>(Wire.Options, cancellationToken).ConfigureAwait(false)
                        : null;
                    return health is { Service: BackendNames.ServiceName } && health.TitleId == options.TitleId ? address : null;
                }
                catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or HttpRequestException)
                {
                    return null;
                }
            }
        }
        return null;
    }
}
