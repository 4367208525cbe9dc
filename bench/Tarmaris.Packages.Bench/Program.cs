using BenchmarkDotNet.Running;
using Tarmaris.Packages.Bench;

// `hosts` measures memory after many hosts; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "hosts") return HostMemory.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(HostMemory).Assembly).Run(args);
return 0;
