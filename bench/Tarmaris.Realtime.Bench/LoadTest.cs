/*
 * Compares server CPU and one-way latency of the Tarmaris realtime server with a bare relay under
 * the same traffic. Run reads the options and passes a fresh TarmarisRun or RawRun to Measure,
 * which calls Ready, Go, Reset and Collect in that order: nothing is sent before Go, and Reset
 * throws away the warm-up's timings. Each run spreads its clients over Pump threads, which send on
 * ticks, service the sockets and fill the histograms. Server, clients and clock share this
 * process, and the CPU and load figures are read from /proc, so the test needs Linux.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Realtime.Bench;

/// <summary>
/// Rooms full of clients on loopback: every client sends its object's pose 20 times a second and a
/// remote call once a second. Run for the Tarmaris server and client and for a bare LiteNetLib relay doing
/// the same traffic with the same socket settings, round after round. Each message carries its send time, so the
/// receiver's "main thread" (a pump thread, as the engine's queue would be) measures one-way latency.
/// </summary>
public static class LoadTest
{
    public static int Run(string[] args)
    {
        var rooms = Arg(args, "--rooms", 100);
        var perRoom = Arg(args, "--clients", 8);
        var seconds = Arg(args, "--seconds", 10);
        var pumps = Arg(args, "--pumps", Math.Max(2, Environment.ProcessorCount / 2));
        // The switch is static and holds for all pumps, so it is set before the first run creates
        // any.
        Pump.Spin = args.Contains("--spin");
        Console.WriteLine($"{rooms} rooms x {perRoom} clients, 20 Hz sync + 1 call/s per client, {seconds} s measured, {pumps} pump threads{(Pump.Spin ? " (spinning)" : "")}, {Environment.ProcessorCount} cores, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC");
        // Takes the word after the option. The value tarmaris leaves out the relay and raw leaves
        // out the Tarmaris side; with any other value, or without the option, both run.
        var only = Array.IndexOf(args, "--only") is var o and >= 0 && o + 1 < args.Length ? args[o + 1] : "";
        var repeat = Arg(args, "--repeat", 1);
        // Rounds interleave, and which side goes first alternates, so load from outside the test falls on both
        // sides alike; medians and the spread over rounds are reported.
        var raws = new List<Result>();
        var ours = new List<Result>();
        for (var round = 0; round < repeat; round++)
        {
            Console.WriteLine($"== round {round + 1} of {repeat}");
            // Rounds with an even index start with the raw relay, the others with Tarmaris.
            var rawFirst = round % 2 == 0;
            if (rawFirst && only != "tarmaris") raws.Add(Measure("raw LiteNetLib relay", () => new RawRun(rooms, perRoom, pumps), seconds));
            if (only != "raw") ours.Add(Measure("Tarmaris realtime", () => new TarmarisRun(rooms, perRoom, pumps), seconds));
            if (!rawFirst && only != "tarmaris") raws.Add(Measure("raw LiteNetLib relay", () => new RawRun(rooms, perRoom, pumps), seconds));
        }
        Console.WriteLine();
        Console.WriteLine($"Every round (load = the machine's 1-minute load average at the end of the measured window, {Environment.ProcessorCount} cores):");
        Console.WriteLine("| round | raw: server CPU, sync p50 / p99, load | Tarmaris: server CPU, sync p50 / p99, load, poses per packet | CPU ratio | p99 ratio |");
        Console.WriteLine("| --- | --- | --- | --- | --- |");
        // A row needs both sides of a round, so with only one side selected the shorter list is
        // empty and no rows are printed.
        for (var i = 0; i < Math.Min(raws.Count, ours.Count); i++)
        {
            var (a, b) = (raws[i], ours[i]);
            // The floor of 0.001 ms is there because a percentile is 0 when it falls into the
            // histogram's first step, and the ratio would divide by it.
            Console.WriteLine($"| {i + 1} | {a.ServerCpuPerClient:0.000} %, {a.SyncP50:0.00} / {a.SyncP99:0.00} ms, {a.Load:0.0} | {b.ServerCpuPerClient:0.000} %, {b.SyncP50:0.00} / {b.SyncP99:0.00} ms, {b.Load:0.0}, {b.PosesPerPacket:0.00} | {b.ServerCpuPerClient / a.ServerCpuPerClient:0.00} | {b.SyncP99 / Math.Max(0.001, a.SyncP99):0.00} |");
        }
        Console.WriteLine();
        Console.WriteLine($"Medians of {repeat} round(s), [lowest - highest]:");
        Console.WriteLine("| run | clients | messages received/s | server CPU per client (% of a core) | process CPU per client (% of a core) | sync p50 / p99 (ms) | call p50 / p99 (ms) |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- |");
        foreach (var rs in new[] { raws, ours }) if (rs.Count > 0) Console.WriteLine(Summary(rs));
        if (raws.Count > 0 && ours.Count > 0)
        {
            var n = Math.Min(raws.Count, ours.Count);
            // Ratios are taken inside a round and only then reduced to a median, so each one
            // compares two runs made close together in time.
            var cpu = Enumerable.Range(0, n).Select(i => ours[i].ServerCpuPerClient / raws[i].ServerCpuPerClient).ToList();
            var proc = Enumerable.Range(0, n).Select(i => ours[i].CpuPerClient / raws[i].CpuPerClient).ToList();
            var p99 = Enumerable.Range(0, n).Select(i => ours[i].SyncP99 / Math.Max(0.001, raws[i].SyncP99)).ToList();
            Console.WriteLine();
            Console.WriteLine($"Tarmaris / raw, round by round, median [lowest - highest]: server CPU {Spread(cpu, "0.00")}, process CPU {Spread(proc, "0.00")}, sync p99 {Spread(p99, "0.00")}");
            Console.WriteLine($"Load average over the run: {Spread(raws.Concat(ours).Select(r => r.Load).ToList(), "0.0")} on {Environment.ProcessorCount} cores");
        }
        return 0;
    }

    /// <summary>
    /// Gives the middle value, or the mean of the two middle ones: 1, 2, 4, 9 gives 3. An empty
    /// input throws, so callers check first that there are results.
    /// </summary>
    private static double Med(IEnumerable<double> v) { var a = v.Order().ToArray(); return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2; }

    private static string Spread(List<double> v, string f) => $"{Med(v).ToString(f)} [{v.Min().ToString(f)} - {v.Max().ToString(f)}]";

    /// <summary>
    /// Name and client count come from the first result, since all results in one list are of the
    /// same kind and size. The list must not be empty.
    /// </summary>
    private static string Summary(List<Result> rs) =>
        $"| {rs[0].Name} | {rs[0].Clients} | {Med(rs.Select(r => r.PerSecond)):0} | {Spread(rs.Select(r => r.ServerCpuPerClient).ToList(), "0.000")} | {Spread(rs.Select(r => r.CpuPerClient).ToList(), "0.000")} | " +
        $"{Med(rs.Select(r => r.SyncP50)):0.00} / {Spread(rs.Select(r => r.SyncP99).ToList(), "0.00")} | {Med(rs.Select(r => r.CallP50)):0.00} / {Spread(rs.Select(r => r.CallP99).ToList(), "0.00")} |";

    private static double LoadAverage() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A missing option, a missing value and a value that is not a whole number all give the
    /// fallback.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    /// <summary>
    /// Takes a factory and not a finished run, so that the run's server, clients and pumps exist
    /// only while it is measured; the using below tears them down before the next run starts.
    /// </summary>
    private static Result Measure(string name, Func<IRun> start, int seconds)
    {
        Console.WriteLine($"-- {name}: connecting");
        using var run = start();
        run.Ready();
        Console.WriteLine($"-- {name}: warming up");
        run.Go();
        // The traffic already flows during these three seconds, which lets the code get compiled
        // and the connections settle before the timings are cleared.
        Thread.Sleep(3000);
        run.Reset();
        var proc = Process.GetCurrentProcess();
        // Process caches what it has read, so it is refreshed before each reading that is compared
        // with another.
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        var traffic0 = run.SyncTraffic;
        var server0 = ServerThreadSeconds();
        var (gc0, gc1, gc2, pause0) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
        var wall = Stopwatch.StartNew();
        Thread.Sleep(seconds * 1000);
        proc.Refresh();
        // CPU seconds per second of wall time, so 1.0 means one core kept fully busy.
        var cpu = (proc.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
        var server = (ServerThreadSeconds() - server0) / wall.Elapsed.TotalSeconds;
        Console.WriteLine($"   GCs gen0/1/2: {GC.CollectionCount(0) - gc0}/{GC.CollectionCount(1) - gc1}/{GC.CollectionCount(2) - gc2}, paused {(GC.GetTotalPauseDuration() - pause0).TotalMilliseconds:0} ms, {GC.GetTotalAllocatedBytes() / 1_000_000} MB allocated so far");
        // Traffic and load are read before Collect, because Collect stops the senders and then
        // waits.
        var traffic = run.SyncTraffic;
        var load = LoadAverage();
        var (sync, call, received) = run.Collect();
        // The raw relay reports no traffic figures, so its packet difference is zero and the value
        // falls back to one pose per packet.
        var packets = traffic.Packets - traffic0.Packets;
        // The CPU figures become percent of one core per client: 0.8 cores of server work for 800
        // clients are 0.1 %.
        var result = new Result(name, run.Clients, server / run.Clients * 100, cpu / run.Clients * 100, received / wall.Elapsed.TotalSeconds,
            sync.P(0.5), sync.P(0.99), call.P(0.5), call.P(0.99))
        { Load = load, PosesPerPacket = packets > 0 ? (double)(traffic.Poses - traffic0.Poses) / packets : 1 };
        Console.WriteLine($"   load average {load:0.0}; poses per sync packet {result.PosesPerPacket:0.00}");
        Console.WriteLine(result.Row());
        if (run is TarmarisRun ours)
        {
            // The server stays up while its clients leave: does the memory their traffic took come back?
            var peak = GC.GetGCMemoryInfo();
            // The figures with all clients connected must be taken before DisconnectAll. The heap
            // figures describe the most recent collection, and none is forced here.
            proc.Refresh();
            var peakSet = proc.WorkingSet64;
            ours.DisconnectAll();
            var after = GC.GetGCMemoryInfo();
            proc.Refresh();
            Console.WriteLine($"   memory with {run.Clients} clients: heap committed {peak.TotalCommittedBytes / 1_000_000} MB, working set {peakSet / 1_000_000} MB; " +
                $"2 s after they left: heap committed {after.TotalCommittedBytes / 1_000_000} MB, working set {proc.WorkingSet64 / 1_000_000} MB");
        }
        return result;
    }

    private sealed record Result(string Name, int Clients, double ServerCpuPerClient, double CpuPerClient, double PerSecond,
        double SyncP50, double SyncP99, double CallP50, double CallP99)
    {
        public double Load { get; init; }
        public double PosesPerPacket { get; init; } = 1;

        public string Row() => $"| {Name} | {Clients} | {PerSecond:0} | {ServerCpuPerClient:0.000} | {CpuPerClient:0.000} | {SyncP50:0.00} / {SyncP99:0.00} | {CallP50:0.00} / {CallP99:0.00} |";
    }

    /// <summary>
    /// CPU seconds of the server's threads. Clients run in manual mode and own no threads, so LiteNetLib's
    /// named threads in this process are the server's (plus the Tarmaris server's timer thread).
    /// </summary>
    private static double ServerThreadSeconds()
    {
        var ticks = 0L;
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            // A thread can end between the listing and the reading of its files; the IOException
            // then just leaves that thread out.
            try
            {
                var comm = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                // Linux keeps only 15 characters of a thread name, so the last prefix is as much
                // of the Tarmaris name as can appear here. Renaming those threads would drop their
                // time from the sum.
                if (!comm.StartsWith("LogicThread", StringComparison.Ordinal) && !comm.StartsWith("ReceiveThread", StringComparison.Ordinal)
                    && !comm.StartsWith("Tarmaris realti", StringComparison.Ordinal)) continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                // The thread name stands in parentheses and may contain spaces, so the split
                // begins after the last closing one. The first piece is then field 3 of the line,
                // which makes pieces 11 and 12 fields 14 and 15: user and system time in clock
                // ticks.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(fields[11]) + long.Parse(fields[12]);
            }
            catch (IOException) { }
        }
        // Linux reports these times in hundredths of a second, so 250 ticks are 2.5 seconds.
        return ticks / 100.0;
    }

    /// <summary>
    /// The steps Measure takes with either side. Ready blocks until the clients are connected, Go
    /// opens the traffic, Reset clears the timings gathered so far, and Collect ends the traffic
    /// and returns the totals.
    /// </summary>
    private interface IRun : IDisposable
    {
        int Clients { get; }
        /// <summary>Poses the server relayed and the packets that carried them (the raw relay sends one per packet).</summary>
        (long Poses, long Packets) SyncTraffic { get; }
        void Ready();
        void Go();
        void Reset();
        (Histogram Sync, Histogram Call, long Received) Collect();
    }

    /// <summary>
    /// Senders and receivers read the same clock, so subtracting a send time from the arrival time
    /// gives one-way latency without any clock synchronisation.
    /// </summary>
    internal static readonly Stopwatch Clock = Stopwatch.StartNew();
    /// <summary>
    /// An int of microseconds fits into the messages as a plain argument, but it passes its largest
    /// value after about 35 minutes and goes on from the negative end. Use it for differences
    /// between nearby times, not as an absolute time.
    /// </summary>
    internal static int NowMicros() => (int)(Clock.ElapsedTicks * 1_000_000 / Stopwatch.Frequency);

    /// <summary>One-way latency counts in 10 µs steps up to 200 ms.</summary>
    internal sealed class Histogram
    {
        /// <summary>
        /// Index 20,000 stands for 200 ms and everything slower, which is why there is one slot
        /// more than 200 ms divided by 10 µs.
        /// </summary>
        private readonly long[] _counts = new long[20_001];
        public long Total;

        public void Add(int micros)
        {
            // A latency of 1,234 µs goes into slot 123. A negative difference lands in slot 0 and
            // one of 250,000 µs in the last slot, so outliers are counted but their size is lost.
            var i = Math.Clamp(micros / 10, 0, _counts.Length - 1);
            _counts[i]++;
            Total++;
        }

        public void Merge(Histogram other)
        {
            for (var i = 0; i < _counts.Length; i++) _counts[i] += other._counts[i];
            Total += other.Total;
        }

        public void Clear() { Array.Clear(_counts); Total = 0; }

        /// <summary>
        /// Walks the slots until it has seen the sample of rank q times Total, rounded up: for the
        /// median of 1,000 samples that is the 500th. The result is the lower edge of that slot in
        /// milliseconds, so slot 123 gives 1.23. Without samples it is NaN.
        /// </summary>
        public double P(double q)
        {
            if (Total == 0) return double.NaN;
            var target = (long)Math.Ceiling(q * Total);
            long seen = 0;
            for (var i = 0; i < _counts.Length; i++)
                if ((seen += _counts[i]) >= target) return i * 10 / 1000.0;
            return 200;
        }
    }

    /// <summary>
    /// A "main thread" for a share of the clients: runs their posted work and, 20 times a second, their
    /// sends. All work of one client stays on one pump, as the engine's queue keeps it on one thread.
    /// </summary>
    internal sealed class Pump : IDisposable
    {
        /// <summary>
        /// Any thread may add work, but only the pump's own thread takes it out and runs it.
        /// </summary>
        private readonly BlockingCollection<Action> _work = new();
        private readonly Thread _thread;
        private volatile bool _stop;
        /// <summary>
        /// The histograms and Received have no lock. They are written on the pump thread alone, and
        /// Collect reads them after the traffic has stopped.
        /// </summary>
        public readonly Histogram Sync = new();
        /// <summary>
        /// The thread starts in the constructor, before a run assigns Service and Tick, so the loop
        /// has to cope with both being null.
        /// </summary>
        public Action? Service;
        public long ServiceRounds;
        public double ServiceMs;
        public readonly Histogram Call = new();
        public long Received;
        /// <summary>
        /// A request from another thread; the pump does the clearing itself, so the timings are
        /// never cleared in the middle of an Add.
        /// </summary>
        public volatile bool Resetting;
        public Action<int>? Tick;

        /// <summary>
        /// The pump ticks every 5 ms and each client sends on one tick in ten (20 Hz), by its own phase,
        /// so the room's traffic is spread over time as real players' would be.
        /// </summary>
        public const int TickMs = 5;

        /// <summary>Pumps that never sleep read their sockets continuously: latency without the wake-up delay, at a core each.</summary>
        public static bool Spin;
        public const int TicksPerSync = 10;

        /// <summary>
        /// Spreads the clients over the ten ticks of a cycle: client 3 sends on ticks 7, 17, 27 and
        /// so on.
        /// </summary>
        public static bool Due(int tick, int client) => (tick + client) % TicksPerSync == 0;

        /// <summary>
        /// 200 ticks of 5 ms make one call a second. A multiple of 200 is also a multiple of 10, so
        /// a call falls on a tick that is already a sync tick, and OnTick can test for it after
        /// Due.
        /// </summary>
        public static bool CallDue(int tick, int client) => (tick + client) % (TicksPerSync * 20) == 0;

        /// <summary>
        /// A background thread does not keep the process alive if a run fails before it is
        /// disposed.
        /// </summary>
        public Pump(int index)
        {
            _thread = new Thread(Loop) { IsBackground = true, Name = $"pump {index}" };
            _thread.Start();
        }

        public void Post(Action a) => _work.Add(a);

        /// <summary>
        /// One pass handles a due tick first and starts over; only when no tick is due does it
        /// service the sockets, run posted work and wait. Ticks therefore keep their pace even when
        /// much work is posted.
        /// </summary>
        private void Loop()
        {
            var tick = 0;
            var next = Clock.Elapsed.TotalMilliseconds;
            var lastService = 0.0;
            while (!_stop)
            {
                var now = Clock.Elapsed.TotalMilliseconds;
                if (now >= next)
                {
                    if (Resetting) { Sync.Clear(); Call.Clear(); Received = 0; Resetting = false; }
                    // Servicing right after the tick flushes what the clients have just sent
                    // instead of leaving it for the next service round.
                    Tick?.Invoke(tick++);
                    Service?.Invoke();
                    // Adding to the planned time, not to the current one, keeps the average rate
                    // exact when a tick runs slightly late.
                    next += TickMs;
                    // A pump that has fallen behind skips the missed ticks instead of sending them
                    // in a burst: with next at 100 and now at 112, next becomes 105 and is then
                    // moved to 117.
                    if (next < now) next = now + TickMs;
                    continue;
                }
                // The sockets of this pump's clients are read and flushed every half millisecond.
                if (Service is not null && now - lastService >= 0.5)
                {
                    Service();
                    lastService = now;
                    // Only these rounds enter the average that Collect prints, not the servicing
                    // done after a tick.
                    ServiceRounds++;
                    ServiceMs += Clock.Elapsed.TotalMilliseconds - now;
                }
                // Otherwise idle: the wait below is at most a millisecond, so sockets are read about every millisecond.
                while (_work.TryTake(out var a)) a();
                if (Spin && Service is not null) { Thread.Yield(); continue; }
                // With sockets to read the wait is at most 1 ms, otherwise it lasts until the next
                // tick. A posted action ends it early and is run at once.
                if (_work.TryTake(out var b, Service is null ? (int)Math.Max(0, next - now) : 1)) b();
            }
        }

        /// <summary>
        /// The loop sees the flag on its next pass and the join waits up to two seconds for that.
        /// Work still queued at that moment is not run.
        /// </summary>
        public void Dispose()
        {
            _stop = true;
            _thread.Join(2000);
        }
    }

    /// <summary>What both runs share: their pump threads, the go flag and the collection of the timings.</summary>
    private abstract class RunBase : IRun
    {
        protected Pump[] _pumps = Array.Empty<Pump>();
        /// <summary>
        /// Volatile because the measuring thread sets it while the pump threads read it on each
        /// tick.
        /// </summary>
        protected volatile bool _go;

        public abstract int Clients { get; }
        /// <summary>
        /// Zero packets tells Measure that a run keeps no traffic figures.
        /// </summary>
        public virtual (long Poses, long Packets) SyncTraffic => (0, 0);
        public abstract void Ready();
        public abstract void Dispose();

        public void Go() => _go = true;
        /// <summary>
        /// Pumps clear their timings on their next tick, and 100 ms are some twenty ticks, which
        /// leaves time for all of them before measuring starts.
        /// </summary>
        public void Reset() { foreach (var p in _pumps) p.Resetting = true; Thread.Sleep(100); }

        public (Histogram, Histogram, long) Collect()
        {
            var sync = new Histogram();
            var call = new Histogram();
            long n = 0;
            // Sending stops first; the pause then lets messages under way arrive and be timed
            // before the histograms are read from this thread.
            _go = false;
            Thread.Sleep(200);
            foreach (var p in _pumps) { sync.Merge(p.Sync); call.Merge(p.Call); n += p.Received; }
            // The average is the total time over the total rounds of all pumps, so busy pumps
            // weigh more; the floor of 1 covers the case of no rounds.
            Console.WriteLine($"   socket service round: {_pumps.Sum(p => p.ServiceMs) / Math.Max(1, _pumps.Sum(p => p.ServiceRounds)):0.000} ms on average");
            return (sync, call, n);
        }
    }

    // --- Tarmaris -------------------------------------------------------------------------------

    private sealed class TarmarisRun : RunBase
    {
        private readonly RealtimeServer _server;
        private readonly List<(RealtimeClient Client, Pump Pump, int Room)> _clients = new();
        /// <summary>
        /// The view id of each client's object. Ready fills it on the pump threads and OnTick reads
        /// it there, hence the concurrent dictionary; a client without an entry sends nothing.
        /// </summary>
        private readonly ConcurrentDictionary<RealtimeClient, int> _views = new();
        private readonly int _rooms;
        private readonly int _perRoom;

        public TarmarisRun(int rooms, int perRoom, int pumps)
        {
            _rooms = rooms;
            _perRoom = perRoom;
            _server = RealtimeServer.Start(new RealtimeServerOptions { Port = 0, MaxConcurrentUsers = rooms * perRoom + 10 });
            _pumps = Enumerable.Range(0, pumps).Select(i => new Pump(i)).ToArray();
            for (var r = 0; r < rooms; r++)
            for (var k = 0; k < perRoom; k++)
            {
                // Clients are dealt out in turn, so a room's members sit on different pumps: with
                // 8 per room and 4 pumps, client 2 of room 1 is number 10 and goes to pump 2.
                var pump = _pumps[(r * perRoom + k) % pumps];
                // With manual updates the client relies on the pump to call ServiceNetwork, and it
                // hands its callbacks to pump.Post, which keeps its work on that one thread.
                var client = new RealtimeClient(new RealtimeSettings { Port = _server.Port, ManualNetworkUpdate = true }, pump.Post) { ObjectHost = new Receiver(pump) };
                client.NickName = $"bench {r}/{k}";
                _clients.Add((client, pump, r));
            }
            foreach (var p in _pumps)
            {
                p.Tick = t => OnTick(p, t);
                // A fixed array per pump, so a service round visits just its own clients and need
                // not search the list each time.
                var mine = _clients.Where(x => x.Pump == p).Select(x => x.Client).ToArray();
                p.Service = () => { foreach (var c in mine) c.ServiceNetwork(); };
            }
        }

        public override int Clients => _clients.Count;
        public override (long Poses, long Packets) SyncTraffic => _server.SyncTraffic;

        /// <summary>
        /// Runs an action on the client's own pump and blocks until it has finished, so no client
        /// is touched from the measuring thread. Calling it from that same pump would deadlock, as
        /// the pump would wait for itself.
        /// </summary>
        private void OnPump(Pump p, Action a)
        {
            using var done = new ManualResetEventSlim();
            p.Post(() => { a(); done.Set(); });
            done.Wait();
        }

        /// <summary>
        /// Goes in stages and waits after each: connect everyone, create the rooms, join them, then
        /// publish one object per client. A room must exist before others can join it, and all
        /// members must be present before the objects are published.
        /// </summary>
        public override void Ready()
        {
            foreach (var (c, p, _) in _clients) OnPump(p, () => c.ConnectUsingSettings());
            WaitFor(() => _clients.All(x => x.Client.IsConnectedAndReady), "connect");
            // The constructor adds clients room by room, so each index divisible by the room size
            // is the first client of its room and creates it.
            foreach (var (c, p, r) in _clients.Where((_, i) => i % _perRoom == 0)) OnPump(p, () => c.CreateRoom($"bench {r}", new RoomOptions { MaxPlayers = (byte)_perRoom }));
            WaitFor(() => _clients.Where((_, i) => i % _perRoom == 0).All(x => x.Client.InRoom), "create");
            foreach (var (c, p, r) in _clients.Where((_, i) => i % _perRoom != 0)) OnPump(p, () => c.JoinRoom($"bench {r}"));
            // Waiting for the full player list makes sure that each client has also seen the other
            // members, not only entered the room itself.
            WaitFor(() => _clients.All(x => x.Client.InRoom && x.Client.PlayerList.Length == _perRoom), "join");
            foreach (var (c, p, _) in _clients)
                OnPump(p, () =>
                {
                    var ids = c.AllocateViewIds(1);
                    c.PublishInstantiation("BenchCar", Vector3.Zero, Quaternion.Identity, ids);
                    _views[c] = ids[0];
                });
            // Leaves time for the published objects to reach the other clients before poses for
            // them are sent.
            Thread.Sleep(500);
        }

        private static void WaitFor(Func<bool> cond, string what)
        {
            var sw = Stopwatch.StartNew();
            while (!cond())
            {
                if (sw.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"Load test: {what} did not finish.");
                Thread.Sleep(20);
            }
        }

        /// <summary>
        /// Called on each pump with its own tick count. It walks the full list, skipping other
        /// pumps' clients, so that a client's number, and with it its sending phase, does not
        /// depend on the number of pumps.
        /// </summary>
        private void OnTick(Pump p, int tick)
        {
            if (!_go) return;
            var i = 0;
            foreach (var (c, pump, _) in _clients)
            {
                // Counted before the skip below, or the numbers would shift with the pump that
                // asks.
                i++;
                if (pump != p || !Pump.Due(tick, i) || !_views.TryGetValue(c, out var view)) continue;
                // The same send time travels in the pose and as the first argument of the call,
                // where Receiver looks for it.
                var now = NowMicros();
                c.SendSync([new SyncState(view, now, new Vector3(tick, 0, i), Quaternion.Identity, Vector3.UnitX, Vector3.Zero)]);
                if (Pump.CallDue(tick, i)) c.SendRpc(view, "Honk", RpcTarget.Others, 0, now, "beep");
            }
        }


        /// <summary>Every client leaves; the server keeps running.</summary>
        public void DisconnectAll()
        {
            // The disconnects are only posted; the server's own connection count tells when all of
            // them have taken effect.
            foreach (var (c, p, _) in _clients) p.Post(c.Disconnect);
            WaitFor(() => _server.ConnectionCount == 0, "disconnect");
            // Matches the two seconds named in the memory line that Measure prints.
            Thread.Sleep(2000);
        }

        /// <summary>
        /// The pumps must still run for half a second to carry out the posted disconnects, and only
        /// then do they and the server stop. After DisconnectAll the clients get a second
        /// Disconnect here.
        /// </summary>
        public override void Dispose()
        {
            foreach (var (c, p, _) in _clients) p.Post(c.Disconnect);
            Thread.Sleep(500);
            foreach (var p in _pumps) p.Dispose();
            _server.Stop();
        }

        /// <summary>
        /// Stands in for a game on the receiving side: it counts and times what arrives and ignores
        /// objects and scenes. Clients of one pump share its histograms, so these methods have to
        /// run on that pump.
        /// </summary>
        private sealed class Receiver(Pump pump) : INetworkObjectHost
        {
            public void Instantiate(NetworkInstance instance) { }
            public void Destroy(NetworkInstance instance) { }
            public void RoomSceneChanged(string scene) { }

            public void RemoteCall(int viewId, string method, object?[] args, RemoteCallInfo info)
            {
                pump.Received++;
                // OnTick puts the send time first; a call without an int there is counted as
                // received but not timed.
                if (args.Length > 0 && args[0] is int sent) pump.Call.Add(NowMicros() - sent);
            }

            public void Sync(int senderActor, SyncState state)
            {
                pump.Received++;
                pump.Sync.Add(NowMicros() - state.Time);
            }
        }

    }

    // --- raw LiteNetLib relay ------------------------------------------------------------------

    /// <summary>
    /// The floor to compare with: a server that relays every packet to the other peers of the sender's
    /// room and nothing else, and clients that send and time the same two kinds of message.
    /// </summary>
    private sealed class RawRun : RunBase
    {
        // The same flush cadence as the Tarmaris server's default.
        private const int RawUpdateTime = 1;
        private readonly NetManager _server;
        /// <summary>
        /// Guards the room table and the adding of peers to its lists, since the server raises its
        /// events on library threads.
        /// </summary>
        private readonly object _gate = new();
        private readonly Dictionary<int, List<NetPeer>> _roomPeers = new();
        private readonly List<RawClient> _clients = new();

        public RawRun(int rooms, int perRoom, int pumps)
        {
            var listener = new EventBasedNetListener();
            listener.ConnectionRequestEvent += req =>
            {
                // The connect data holds just the room number that RawClient.Connect wrote. It is
                // kept in the peer's Tag, so that later packets need not carry it.
                var room = req.Data.GetInt();
                var peer = req.Accept();
                peer.Tag = room;
                lock (_gate)
                {
                    if (!_roomPeers.TryGetValue(room, out var list)) _roomPeers[room] = list = new();
                    list.Add(peer);
                }
            };
            listener.NetworkReceiveEvent += (from, reader, _, method) =>
            {
                // Copy out, as a real relay decodes and re-encodes.
                var bytes = reader.GetRemainingBytes();
                List<NetPeer> others;
                // The lock covers only the lookup, and the list is walked outside it. That relies
                // on the lists no longer changing during traffic, which holds because Ready waits
                // for all clients before Go.
                lock (_gate) others = _roomPeers[(int)from.Tag];
                foreach (var p in others)
                    if (p != from) p.Send(bytes, method);
                // Wakes the server's logic thread to send now and not at its next update. The
                // field is still null when this handler is built, but no event arrives before
                // Start.
                _server!.TriggerUpdate();
            };
            // Unsynced events are raised directly on the library's threads, so the server needs no
            // polling. AutoRecycle takes the reader back after the handler, so the handler must
            // copy out whatever it keeps.
            _server = new NetManager(listener) { UnsyncedEvents = true, AutoRecycle = true, IPv6Enabled = false, UpdateTime = RawUpdateTime };
            _server.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
            _pumps = Enumerable.Range(0, pumps).Select(i => new Pump(i)).ToArray();
            // Deals the clients out over rooms and pumps just as the Tarmaris run does, so both
            // sides have the same layout.
            for (var r = 0; r < rooms; r++)
            for (var k = 0; k < perRoom; k++)
                _clients.Add(new RawClient(r, _pumps[(r * perRoom + k) % pumps]));
            foreach (var p in _pumps)
            {
                p.Tick = t => OnTick(p, t);
                var mine = _clients.Where(x => x.Pump == p).ToArray();
                p.Service = () => { foreach (var c in mine) c.Service(); };
            }
        }

        public override int Clients => _clients.Count;

        /// <summary>
        /// Connecting completes only through the pumps, which service the clients while this thread
        /// polls for up to 60 seconds.
        /// </summary>
        public override void Ready()
        {
            foreach (var c in _clients) c.Connect(_server.LocalPort);
            var sw = Stopwatch.StartNew();
            while (_clients.Any(c => !c.Connected))
            {
                if (sw.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("Raw relay: connect did not finish.");
                Thread.Sleep(20);
            }
            Thread.Sleep(500);
        }

        /// <summary>
        /// Uses the same numbering, phases and rates as the Tarmaris run; any change to the traffic
        /// has to be made in both.
        /// </summary>
        private void OnTick(Pump p, int tick)
        {
            if (!_go) return;
            var i = 0;
            foreach (var c in _clients)
            {
                i++;
                if (c.Pump != p || !Pump.Due(tick, i)) continue;
                c.SendSync(tick, i);
                if (Pump.CallDue(tick, i)) c.SendCall();
            }
        }


        public override void Dispose()
        {
            foreach (var c in _clients) c.Stop();
            foreach (var p in _pumps) p.Dispose();
            _server.Stop();
        }

        private sealed class RawClient
        {
            private readonly int _room;
            private readonly NetManager _net;
            private readonly NetDataWriter _w = new();
            private NetPeer? _peer;
            public readonly Pump Pump;

            public RawClient(int room, Pump pump)
            {
                _room = room;
                Pump = pump;
                var listener = new EventBasedNetListener();
                listener.NetworkReceiveEvent += (_, reader, _, method) =>
                {
                    // Reads in the order in which SendSync and SendCall write: the kind, 1 for a
                    // pose and 2 for a call, then the send time.
                    var kind = reader.GetByte();
                    var sent = reader.GetInt();
                    var rest = reader.GetRemainingBytes();
                    // The time is taken when the posted action runs, so the wait in the pump's
                    // queue is part of the latency, as it is for a game's main thread.
                    Pump.Post(() =>
                    {
                        Pump.Received++;
                        (kind == 1 ? Pump.Sync : Pump.Call).Add(NowMicros() - sent);
                        GC.KeepAlive(rest);
                    });
                };
                _net = new NetManager(listener) { UnsyncedEvents = true, AutoRecycle = true, IPv6Enabled = false };
            }

            /// <summary>
            /// False as well before Connect, while there is no peer yet.
            /// </summary>
            public bool Connected => _peer?.ConnectionState == ConnectionState.Connected;

            public void Connect(int port)
            {
                // In manual mode the library starts no threads for this client, which keeps its
                // work out of the server's thread times.
                _net.StartInManualMode(IPAddress.Any, IPAddress.IPv6None, 0);
                _since.Start();
                var data = new NetDataWriter();
                data.Put(_room);
                _peer = _net.Connect("127.0.0.1", port, data);
            }

            public void SendSync(int tick, int i)
            {
                // Same size as a one-state sync: kind, time, then pose and motion.
                _w.Reset();
                // One byte, a 4-byte time and 13 floats make 57 bytes of payload.
                _w.Put((byte)1); _w.Put(NowMicros());
                _w.Put((float)tick); _w.Put(0f); _w.Put((float)i);
                _w.Put(0f); _w.Put(0f); _w.Put(0f); _w.Put(1f);
                _w.Put(1f); _w.Put(0f); _w.Put(0f); _w.Put(0f); _w.Put(0f); _w.Put(0f);
                // Poses go unreliably, since the next one replaces a lost one; calls below go
                // reliably and in order.
                _peer?.Send(_w, DeliveryMethod.Unreliable);
            }

            public void SendCall()
            {
                _w.Reset();
                _w.Put((byte)2); _w.Put(NowMicros()); _w.Put("Honk"); _w.Put("beep");
                _peer?.Send(_w, DeliveryMethod.ReliableOrdered);
            }

            private readonly Stopwatch _since = new();

            /// <summary>
            /// ManualUpdate drives the library's timers and needs the milliseconds since its last
            /// call, so the stopwatch is read and restarted on each round.
            /// </summary>
            public void Service()
            {
                var elapsed = (float)_since.Elapsed.TotalMilliseconds;
                _since.Restart();
                // In manual mode the receive happens in PollEvents.
                _net.PollEvents();
                _net.ManualUpdate(elapsed);
            }

            public void Stop() => _net.Stop(true);
        }
    }
}
