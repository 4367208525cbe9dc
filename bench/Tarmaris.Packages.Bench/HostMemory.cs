using System.Globalization;
using System.Runtime.InteropServices;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.Bench;

/// <summary>
/// Native memory after many hosts with a car each, as a test run makes them: rounds of 20 hosts, ended with
/// <see cref="GameHost.Dispose"/> or dropped. The vehicle world's bodies live in unmanaged buffers that the
/// collector does not see, so a dropped world holds them until a collection happens to finalize it; the numbers are
/// the C heap in use (Linux) with no collection forced, then after a full one.
/// </summary>
public static class HostMemory
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        // Warm up first, so the code's own first-use memory is not counted as growth.
        for (var i = 0; i < 20; i++) OneHost(end: true);
        foreach (var ended in new[] { true, false })
        {
            Collect();
            var start = NativeMiB();
            Console.WriteLine(ended ? "hosts ended with Dispose:" : "hosts dropped without ending:");
            for (var round = 1; round <= rounds; round++)
            {
                for (var i = 0; i < 20; i++) OneHost(ended);
                Console.WriteLine($"  after {round * 20,4} hosts: native {NativeMiB() - start,7:+0.0;-0.0} MiB");
            }
            Collect();
            Console.WriteLine($"  after a full collection: native {NativeMiB() - start,7:+0.0;-0.0} MiB");
        }
        return 0;
    }

    private static void OneHost(bool end)
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 1 });
        try
        {
            var car = CarFactory.BuildDemoCar(host.CreateObject("Car"), Color.Red);
            car.CanControl = true;
            car.ExternalController = true;
            car.ThrottleInput = 1f;
            host.StepFrames(30);
        }
        finally
        {
            if (end) host.Dispose();
        }
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    /// <summary>Bytes of the C heap in use: small blocks plus mapped large ones.</summary>
    private static double NativeMiB()
    {
        var m = MallInfo();
        return ((double)m.Uordblks + m.Hblkhd) / 1048576.0;
    }
}
