/*
 * Measures request rate, latency and CPU per request for a game-like mix of backend calls, with a
 * bare endpoint for comparison. MainAsync starts BenchServices and in each round runs Phase twice,
 * first with GameLoop and then with BareLoop, before it prints the tables. Phase gives each worker
 * its own Recorder, switches recording on and off around the measured window, and merges the
 * recorders into a Result after the workers have ended. Both phases share one HttpClient.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Tarmaris.Backend.Bench;

/// <summary>
/// Many players at once on loopback, each repeating login, inventory, purchase, inventory, purchase; then the
/// same number of callers against the bare endpoint. Each phase runs for a fixed time and stops by itself.
/// </summary>
public static class LoadRun
{
    public static async Task<int> MainAsync(string[] args)
    {
        int seconds = Option(args, "--seconds", 10);
        int concurrency = Option(args, "--concurrency", 32);
        // Long enough for the JIT to settle on its optimised code: the run measures the steady state.
        int warmup = Option(args, "--warmup", 6);
        // The mix and the bare endpoint take turns, so both see the same machine: other work on it changes the
        // bare endpoint's rate most, and a share taken from phases minutes apart says more about the machine.
        int rounds = Option(args, "--rounds", 1);

        await using var services = await BenchServices.StartAsync();
        // A caller waits for its answer before it sends again, so twice as many connections as
        // callers keeps the pool from holding anyone back.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency * 2 })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };
        Console.WriteLine($"Backend load on loopback: {concurrency} concurrent callers, {rounds} round(s) of {seconds} s per phase after {warmup} s warm-up, {Environment.ProcessorCount} cores, load average {LoadAverage()}");

        var shares = new List<(double Share, double Mix, double Bare, double MixCpu, double BareCpu, double MixP99, string Load)>();
        bool failed = false;
        for (int round = 1; round <= rounds; round++)
        {
            // The first round warms both up; later ones only let the callers connect again.
            int settle = round == 1 ? warmup : 1;
            // The two phases run one after the other, so the mix and the bare endpoint do not
            // compete for the cores.
            var game = await Phase(concurrency, settle, seconds, worker => GameLoop(http, services.Backend.BaseAddress, worker));
            var bare = await Phase(concurrency, settle, seconds, _ => BareLoop(http, services.BareAddress));
            // Errors in the game mix alone decide the exit code; errors of the bare endpoint only
            // show in its table row.
            failed |= game.All.Errors > 0;
            // The detailed table is printed for the first round; later rounds appear in the
            // per-round summary below.
            if (round == 1 || rounds == 1) Print(game, bare);
            double mix = game.All.Count / game.Seconds, bareRate = bare.All.Count / bare.Seconds;
            // CPU seconds times 1e6 over the request count gives microseconds per request: 5 CPU
            // seconds over 100,000 requests are 50 us. The floor of 1 keeps a phase without
            // requests from dividing by zero.
            shares.Add((mix / bareRate, mix, bareRate, game.CpuSeconds * 1e6 / Math.Max(1, game.All.Count),
                bare.CpuSeconds * 1e6 / Math.Max(1, bare.All.Count), game.All.Percentile(0.99), LoadAverage()));
        }
        if (rounds > 1)
        {
            Console.WriteLine();
            Console.WriteLine($"{"round",5} {"mix req/s",10} {"bare req/s",11} {"mix/bare",9} {"mix p99 ms",11} {"CPU us mix",11} {"bare",6}  load average");
            for (int i = 0; i < shares.Count; i++)
            {
                var r = shares[i];
                Console.WriteLine($"{i + 1,5} {r.Mix,10:0} {r.Bare,11:0} {r.Share,8:0.00}x {r.MixP99,11:0.00} {r.MixCpu,11:0} {r.BareCpu,6:0}  {r.Load}");
            }
            // The last figure is the median of the per-round ratios, not the ratio of the two
            // medians, so each ratio compares phases that ran next to each other.
            Console.WriteLine($"median: mix {Median(shares.Select(r => r.Mix)):0} req/s, bare {Median(shares.Select(r => r.Bare)):0} req/s, mix / bare {Median(shares.Select(r => r.Share)):0.00}x");
        }
        return failed ? 1 : 0;
    }

    private static void Print(Result game, Result bare)
    {
        Console.WriteLine();
        Console.WriteLine($"{"requests",-22} {"count",9} {"req/s",9} {"p50 ms",8} {"p99 ms",8} {"errors",7}");
        // Each row carries the phase it came from, because its rate must be divided by that
        // phase's own measured seconds.
        foreach (var (name, stats, phase) in game.ByKind.Append(("game mix (all)", game.All)).Select(k => (k.Item1, k.Item2, game)).Append(("bare endpoint", bare.All, bare)))
            Console.WriteLine($"{name,-22} {stats.Count,9} {stats.Count / phase.Seconds,9:0} {stats.Percentile(0.50),8:0.00} {stats.Percentile(0.99),8:0.00} {stats.Errors,7}");
        // CPU per request (client and service together, this process) tells the cost apart from a busy machine.
        Console.WriteLine();
        Console.WriteLine($"game mix: {game.CpuSeconds * 1e6 / Math.Max(1, game.All.Count):0} us CPU per request; bare endpoint: {bare.CpuSeconds * 1e6 / Math.Max(1, bare.All.Count):0} us");
        Console.WriteLine($"game mix / bare endpoint: {game.All.Count / game.Seconds / (bare.All.Count / bare.Seconds):0.00}x the requests per second");
    }

    /// <summary>
    /// Takes the middle value, or the mean of the two middle ones for an even count: 1, 2, 4, 9
    /// gives 3. It needs at least one value, which holds because it is called only after two or
    /// more rounds.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The machine's one-minute load average, where the system tells it.</summary>
    private static string LoadAverage()
    {
        // The first field of the file is the one-minute figure. A missing file raises a kind of
        // IOException, so a system without /proc shows a question mark.
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        // A missing name, or a name with nothing after it, gives the fallback; a value that is not
        // a whole number makes int.Parse throw and ends the run.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// Holds the times of successful requests and a bare count of failed ones. It has no lock: one
    /// worker fills it, and Phase merges it only after that worker has ended.
    /// </summary>
    private sealed class Stats
    {
        private readonly List<double> _ms = [];
        public int Errors;
        /// <summary>
        /// Failed requests count here and so in the request rates, but they never enter the
        /// percentiles.
        /// </summary>
        public int Count => _ms.Count + Errors;

        public void Add(double ms, bool ok)
        {
            if (ok) _ms.Add(ms); else Errors++;
        }

        public void Merge(Stats other)
        {
            _ms.AddRange(other._ms);
            Errors += other.Errors;
        }

        /// <summary>
        /// Sorts the list in place and takes the value at index p times count, capped at the last
        /// one: with 200 times the median is index 100, and with 50 times p99 is index 49, the
        /// slowest. Without a successful request the result is NaN.
        /// </summary>
        public double Percentile(double p)
        {
            if (_ms.Count == 0) return double.NaN;
            _ms.Sort();
            return _ms[Math.Min(_ms.Count - 1, (int)(p * _ms.Count))];
        }
    }

    private sealed record Result(double Seconds, Stats All, List<(string, Stats)> ByKind, double CpuSeconds);

    /// <summary>What one worker measures: the kind of each request, its time and whether it succeeded.</summary>
    private sealed class Recorder
    {
        public readonly Dictionary<string, Stats> ByKind = [];
        /// <summary>
        /// Phase sets this for all workers, which go on sending while it is false; only the
        /// bookkeeping stops.
        /// </summary>
        public bool Recording;

        /// <summary>
        /// The flag is checked after the request has ended. A request begun during warm-up
        /// therefore counts if it ends inside the window, and one still running when the window
        /// closes is dropped. An exception from the request is not counted as an error but ends the
        /// worker, and Phase rethrows it.
        /// </summary>
        public async Task Time(string kind, Func<Task<bool>> request)
        {
            long start = Stopwatch.GetTimestamp();
            bool ok = await request();
            if (!Recording) return;
            if (!ByKind.TryGetValue(kind, out var stats)) ByKind[kind] = stats = new Stats();
            stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds, ok);
        }
    }

    /// <summary>
    /// The loop argument takes the worker's index and returns that worker's body, so a loop can
    /// keep state of its own per worker, such as a device id and a ticket.
    /// </summary>
    private static async Task<Result> Phase(int concurrency, int warmup, int seconds, Func<int, Func<Recorder, CancellationToken, Task>> loop)
    {
        using var stop = new CancellationTokenSource();
        var recorders = Enumerable.Range(0, concurrency).Select(_ => new Recorder()).ToArray();
        // The workers start before the warm-up delay, so the warm-up is the same load as the
        // measured window, only unrecorded.
        var workers = recorders.Select((r, i) => Task.Run(() => loop(i)(r, stop.Token))).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(warmup));
        foreach (var r in recorders) r.Recording = true;
        var clock = Stopwatch.StartNew();
        // This is the processor time of the whole process, so the difference taken after the
        // window includes the client's work as well as the server's.
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        foreach (var r in recorders) r.Recording = false;
        double elapsed = clock.Elapsed.TotalSeconds;
        double cpuSeconds = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        // The loops look at the token only between passes, so each worker first finishes its
        // current pass. Waiting for all of them here is what allows the recorders to be merged
        // below without locks.
        await stop.CancelAsync();
        await Task.WhenAll(workers);

        var all = new Stats();
        // Sorting by kind keeps the rows of the table in the same order from run to run.
        var kinds = new SortedDictionary<string, Stats>();
        foreach (var (kind, stats) in recorders.SelectMany(r => r.ByKind))
        {
            if (!kinds.TryGetValue(kind, out var merged)) kinds[kind] = merged = new Stats();
            merged.Merge(stats);
            all.Merge(stats);
        }
        return new Result(elapsed, all, kinds.Select(k => (k.Key, k.Value)).ToList(), cpuSeconds);
    }

    private static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");

    /// <summary>
    /// Builds the loop of one player. The worker index goes into the device id, so each worker logs
    /// in as a device of its own, and the login and purchase bodies are serialized once, outside
    /// the timed requests.
    /// </summary>
    private static Func<Recorder, CancellationToken, Task> GameLoop(HttpClient http, Uri backend, int worker) => async (recorder, stop) =>
    {
        string login = JsonSerializer.Serialize(new DeviceLoginRequest(BackendOptions.DefaultTitleId, $"bench-device-{worker}", DeviceKind.Android, true), Wire.Options);
        string purchase = JsonSerializer.Serialize(new PurchaseRequest(BenchServices.PackId, "CS", BenchServices.PackPrice), Wire.Options);
        string? ticket = null;

        async Task<bool> Post(string route, string body, bool withTicket)
        {
            // A route with a leading slash would replace the whole path of the base address, so
            // the slash is removed and the route is resolved below that address.
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(backend, route.TrimStart('/'))) { Content = Json(body) };
            if (withTicket) request.Headers.Add(BackendNames.TicketHeader, ticket);
            // The stop token is not passed on, so a request under way at the end completes instead
            // of throwing out of the worker.
            using var response = await http.SendAsync(request, CancellationToken.None);
            string text = await response.Content.ReadAsStringAsync(CancellationToken.None);
            // Login is the one request sent without a ticket, so a successful answer to such a
            // request holds the ticket for the calls that follow. After a failed login the
            // previous ticket stays in use.
            if (!withTicket && response.IsSuccessStatusCode)
                ticket = JsonSerializer.Deserialize<LoginResponse>(text, Wire.Options)!.SessionTicket;
            return response.IsSuccessStatusCode;
        }

        // One pass is five requests. Login has to come first, because the other four send the
        // ticket it stores.
        while (!stop.IsCancellationRequested)
        {
            await recorder.Time("login (device)", () => Post(BackendRoutes.LoginDevice, login, withTicket: false));
            await recorder.Time("inventory", () => Post(BackendRoutes.Inventory, "{}", withTicket: true));
            await recorder.Time("purchase", () => Post(BackendRoutes.Purchase, purchase, withTicket: true));
            await recorder.Time("inventory", () => Post(BackendRoutes.Inventory, "{}", withTicket: true));
            await recorder.Time("purchase", () => Post(BackendRoutes.Purchase, purchase, withTicket: true));
        }
    };

    private static Func<Recorder, CancellationToken, Task> BareLoop(HttpClient http, Uri bare) => async (recorder, stop) =>
    {
        var address = new Uri(bare, "bare");
        while (!stop.IsCancellationRequested)
        {
            await recorder.Time("bare", async () =>
            {
                // The answer is read to its end, as in the game loop, so both timings cover the
                // whole response.
                using var response = await http.PostAsync(address, Json("""{"itemId":"x"}"""), CancellationToken.None);
                await response.Content.ReadAsStringAsync(CancellationToken.None);
                return response.IsSuccessStatusCode;
            });
        }
    };
}
