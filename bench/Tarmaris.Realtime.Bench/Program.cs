using BenchmarkDotNet.Running;
using Tarmaris.Realtime.Bench;

// `load` runs the room load test (Tarmaris beside a raw LiteNetLib relay); anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "load") return LoadTest.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(LoadTest).Assembly).Run(args);
return 0;
