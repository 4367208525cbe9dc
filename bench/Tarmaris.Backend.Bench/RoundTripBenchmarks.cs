/*
 * Times single requests with BenchmarkDotNet: an inventory read and a purchase on the backend,
 * with the bare endpoint as the baseline. Setup starts BenchServices, logs in one device and keeps
 * its session ticket. The benchmarks all go through Post, which adds the ticket header where it is
 * asked to.
 */
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Tarmaris.Backend.Bench;

/// <summary>One request at a time: the latency of a purchase and an inventory read beside the bare endpoint.</summary>
[MemoryDiagnoser]
public class RoundTripBenchmarks
{
    private BenchServices _services = null!;
    private HttpClient _http = null!;
    private string _ticket = null!;

    [GlobalSetup]
    public async Task Setup()
    {
        _services = await BenchServices.StartAsync();
        _http = new HttpClient { BaseAddress = _services.Backend.BaseAddress };
        // The account has to be created here, because BenchServices starts the backend on a new,
        // empty data folder.
        var answer = await _http.PostAsync("auth/device", Json("""{"titleId":"tarmaris","deviceId":"bdn","kind":"Android","createAccount":true}"""));
        // An answer without a sessionTicket property throws here, so a failed login stops the
        // benchmark before anything is timed.
        _ticket = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("sessionTicket").GetString()!;
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        _http.Dispose();
        await _services.DisposeAsync();
    }

    private static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");

    private async Task<string> Post(Uri address, string body, bool ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = Json(body) };
        if (ticket) request.Headers.Add(BackendNames.TicketHeader, _ticket);
        using var response = await _http.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    [Benchmark(Baseline = true)]
    public Task<string> Bare() => Post(new Uri(_services.BareAddress, "bare"), """{"itemId":"x"}""", ticket: false);

    [Benchmark]
    public Task<string> Inventory() => Post(new Uri(_services.Backend.BaseAddress, "economy/inventory"), "{}", ticket: true);

    /// <summary>
    /// Buys the pack that BenchServices adds at a price of one, so the raised starting balance
    /// lasts through the many repeated calls.
    /// </summary>
    [Benchmark]
    public Task<string> Purchase() => Post(new Uri(_services.Backend.BaseAddress, "economy/purchase"),
        $$"""{"itemId":"{{BenchServices.PackId}}","virtualCurrency":"CS","price":{{BenchServices.PackPrice}}}""", ticket: true);
}
