using BenchmarkDotNet.Running;
using Tarmaris.Backend.Bench;

// Default: the load run (requests per second and latency percentiles). "bdn ..." runs the BenchmarkDotNet
// round-trip benchmarks with the rest of the arguments.
if (args.Length > 0 && args[0] == "bdn")
{
    BenchmarkSwitcher.FromAssembly(typeof(LoadRun).Assembly).Run(args[1..]);
    return 0;
}
return await LoadRun.MainAsync(args);
