using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tarmaris.App;
using Tarmaris.Engine;
using Tarmaris.Engine.Raylib;
using Tarmaris.Game;
using Tarmaris.Game.Scenes;
using Tarmaris.Packages.City;

namespace Tarmaris.Window.Bench;

/// <summary>
/// The city frame in the real window against a bare raylib loop drawing the same geometry, in one process and
/// interleaved: each round runs every case of the game, then the bare loop over each geometry the game drew.
/// Prints a markdown report (frame medians, ratios, allocation per frame, the machine's load).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--closures", var closure])
        {
            // Which classes have a compiler-made closure class of that name (to place an allocation the trace names).
            foreach (var asm in new[] { typeof(GameHost), typeof(RaylibPresenter), typeof(GameServices), typeof(CityGenerator), typeof(Tarmaris.Realtime.Client.RealtimeSession), typeof(Tarmaris.Backend.BackendClient) }.Select(t => t.Assembly))
                foreach (var t in asm.GetTypes().Where(t => t.Name == closure))
                    Console.WriteLine($"{asm.GetName().Name}: {t.DeclaringType?.FullName}");
            return 0;
        }
        if (args is ["--compare", var before, var after]) return PictureDiff.Run(before, after);
        var o = Options.Parse(args);
        if (o is null)
        {
            Console.WriteLine(Options.Usage);
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Tarmaris.Window.Bench: DISPLAY is not set; start an X server (e.g. Xvfb :99) first.");
            return 2;
        }
        var cases = o.Cases().ToList();
        var results = new Dictionary<string, List<Measure>>();
        var loads = new List<double[]>();
        var data = Path.Combine(Path.GetTempPath(), "tarmaris-window-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            for (var round = 0; round < o.Rounds; round++)
            {
                foreach (var c in cases)
                {
                    loads.Add(LoadAverage());
                    Measure game;
                    SceneSnapshot scene;
                    try { (game, scene) = CityRun.Run(c, o, data, round); }
                    catch (InvalidOperationException ex)
                    {
                        // One case that cannot be played (a room that never opens under load) costs its row, not the run.
                        Console.Error.WriteLine($"round {round + 1}: {c.Key}: {ex.Message}");
                        continue;
                    }
                    Add(results, c.Key, game);
                    Console.Error.WriteLine($"round {round + 1}: {c.Key}: {game.MedianMs:0.0} ms, {game.BytesPerFrame:0} B/frame");
                    if (!c.WithBare) continue;
                    loads.Add(LoadAverage());
                    var bare = BareLoop.Run(scene, o.Warmup, o.Frames);
                    Add(results, c.BareKey, bare);
                    Console.Error.WriteLine($"round {round + 1}: {c.BareKey}: {bare.MedianMs:0.0} ms ({scene.Draws} draws, {scene.Triangles} triangles)");
                }
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Console.WriteLine(Report.Markdown(cases, results, loads, o));
        return 0;
    }

    private static void Add(Dictionary<string, List<Measure>> all, string key, Measure m)
    {
        if (!all.TryGetValue(key, out var list)) all[key] = list = new List<Measure>();
        list.Add(m);
    }

    /// <summary>The 1, 5 and 15 minute load averages, or nothing off Linux.</summary>
    internal static double[] LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Take(3).Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException) { return Array.Empty<double>(); }
    }

    internal static int FreePort(bool udp)
    {
        if (udp)
        {
            using var u = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            return ((IPEndPoint)u.Client.LocalEndPoint!).Port;
        }
        var t = new TcpListener(IPAddress.Loopback, 0);
        t.Start();
        var port = ((IPEndPoint)t.LocalEndpoint).Port;
        t.Stop();
        return port;
    }
}

/// <summary>One game case: a quality level, a city size and a traffic count.</summary>
public sealed record Case(string Group, int Quality, int Blocks, int Cars, bool WithBare)
{
    public string Key => $"game q{Quality} b{Blocks} c{Cars}";
    public string BareKey => $"bare b{Blocks} c{Cars}";
}

public sealed record Options(int Rounds, int Warmup, int Frames, string? Shots, bool Quick, bool TraceAllocations, bool Phases = false, bool Probe = false, int[]? Levels = null)
{
    public const string Usage =
        "usage: Tarmaris.Window.Bench [--rounds N] [--warmup N] [--frames N] [--shots FOLDER] [--quick] [--levels 0,2] [--trace-allocations] [--phases]\n" +
        "  runs the City in a 1280x720 window at every quality level, at 0/30/200/800 cars and three city sizes,\n" +
        "  each beside a bare raylib loop drawing the same geometry; needs DISPLAY.\n" +
        "       Tarmaris.Window.Bench --compare BEFORE AFTER\n" +
        "  compares two --shots folders picture by picture.";

    public static Options? Parse(string[] args)
    {
        int rounds = 3, warmup = 90, frames = 150;
        string? shots = null;
        var quick = false;
        var trace = false;
        var phases = false;
        var probe = false;
        int[]? levels = null;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
            try
            {
                switch (args[i])
                {
                    case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--warmup": warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--shots": shots = Next(); break;
                    case "--quick": quick = true; break;
                    case "--trace-allocations": trace = true; break;
                    case "--phases": phases = true; break;
                    case "--probe": probe = true; break;
                    case "--levels": levels = Next().Split(',').Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToArray(); break;
                    default: return null;
                }
            }
            catch (FormatException) { return null; }
        }
        if (levels is not null && (levels.Length == 0 || levels.Any(l => l < 0 || l >= RenderQuality.Levels.Count))) return null;
        return rounds < 1 || warmup < 0 || frames < 10 ? null : new Options(rounds, warmup, frames, shots, quick, trace, phases, probe, levels);
    }

    public IEnumerable<Case> Cases()
    {
        const int defaultQuality = 2, blocks = 6, cars = 30;
        // The bare loop runs beside the default level, or beside the first level asked for when that is left out.
        var levels = Levels ?? Enumerable.Range(0, RenderQuality.Levels.Count).ToArray();
        var withBare = levels.Contains(defaultQuality) ? defaultQuality : levels[0];
        foreach (var q in levels) yield return new Case("quality", q, blocks, cars, q == withBare);
        if (Quick) yield break;
        foreach (var c in new[] { 0, 200, 800 }) yield return new Case("traffic", defaultQuality, blocks, c, true);
        // Smaller than the game's 6 blocks leaves no room for the places the scene puts in the city.
        foreach (var b in new[] { 8, 10 }) yield return new Case("city", defaultQuality, b, cars, true);
    }
}

/// <summary>
/// The process's CPU time in milliseconds, all threads (the software rasteriser's included). On a machine others
/// load, wall-clock frames swing with the share of cores the run gets; the CPU a frame costs swings much less.
/// </summary>
internal static class Cpu
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    private struct TimeSpec
    {
        public long Sec;
        public long Nsec;
    }

    private const int ThreadCpuClock = 3;

    /// <summary>
    /// The calling thread's CPU in ms: the main thread's share tells a frame that waits on the rasteriser's
    /// threads from one its own work holds up.
    /// </summary>
    public static double Thread() => ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Sec * 1000.0 + t.Nsec / 1e6 : 0;

    public static double Now()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalMilliseconds;
    }
}

/// <summary>Frame times of one run, the CPU its frames took and what it allocated.</summary>
public sealed record Measure(double[] FrameMs, double BytesPerFrame, int Gen0, double CpuMsPerFrame)
{
    public double MedianMs => Percentile(0.5);
    public double P95Ms => Percentile(0.95);

    public double Percentile(double p)
    {
        var s = FrameMs.OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
    }

    public static Measure From(long[] stamps, long allocated, int gen0, double cpuMs)
    {
        var ms = new double[stamps.Length - 1];
        for (var i = 1; i < stamps.Length; i++) ms[i - 1] = (stamps[i] - stamps[i - 1]) * 1000.0 / Stopwatch.Frequency;
        return new Measure(ms, allocated / (double)ms.Length, gen0, cpuMs / ms.Length);
    }
}

internal static class Report
{
    public static string Markdown(List<Case> cases, Dictionary<string, List<Measure>> r, List<double[]> loads, Options o)
    {
        var sb = new StringBuilder();
        double Med(string key) => r.TryGetValue(key, out var l) ? Median(l.Select(m => m.MedianMs)) : double.NaN;
        double P95(string key) => r.TryGetValue(key, out var l) ? Median(l.Select(m => m.P95Ms)) : double.NaN;
        double Cpu(string key) => r.TryGetValue(key, out var l) ? Median(l.Select(m => m.CpuMsPerFrame)) : double.NaN;
        double Bytes(string key) => r.TryGetValue(key, out var l) ? Median(l.Select(m => m.BytesPerFrame)) : double.NaN;
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(inv, $"{o.Rounds} interleaved rounds, {o.Warmup} frames of warm-up and {o.Frames} measured per run; medians of the rounds.");
        sb.AppendLine(inv, $"Load average (1 min) during the runs: {Range(loads.Where(l => l.Length > 0).Select(l => l[0]))}; {Environment.ProcessorCount} cores.");
        sb.AppendLine();
        sb.AppendLine("| case | level | blocks | cars | frame median (ms) | p95 (ms) | bare loop, same geometry (ms) | ratio | CPU per frame (ms) | bare loop's CPU (ms) | CPU ratio | allocated per frame (B) |");
        sb.AppendLine("| --- | --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        var defaultBare = cases.First(c => c.WithBare && c.Group == "quality").BareKey;
        foreach (var c in cases)
        {
            var bareKey = c.WithBare ? c.BareKey : defaultBare;
            var game = Med(c.Key);
            var bare = Med(bareKey);
            sb.AppendLine(inv, $"| {c.Group} | {RenderQuality.Levels[c.Quality].Name} | {c.Blocks} | {c.Cars} | {game:0.0} | {P95(c.Key):0.0} | {bare:0.0} | {game / bare:0.00}x | {Cpu(c.Key):0.0} | {Cpu(bareKey):0.0} | {Cpu(c.Key) / Cpu(bareKey):0.00}x | {Bytes(c.Key):0} |");
        }
        return sb.ToString();
    }

    private static double Median(IEnumerable<double> xs)
    {
        var s = xs.Where(double.IsFinite).OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static string Range(IEnumerable<double> xs)
    {
        var s = xs.ToArray();
        return s.Length == 0 ? "unknown" : string.Create(CultureInfo.InvariantCulture, $"{s.Min():0.0} to {s.Max():0.0}");
    }
}
