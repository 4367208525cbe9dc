/*
 * Starts the backend services, registers the game's scenes with the case's city size and traffic,
 * and lets the desktop loop run the city. All of the benchmark's work hangs on the BeforeFrame
 * callback: it steps a scripted driver until the car is under way, waits out the warm-up, then
 * stamps each frame and records the camera pose. On the frame after the last timed one it reads
 * the end counters, copies the scene's geometry and light, and quits. The result is a Measure plus
 * a SceneSnapshot, which BareLoop can replay for comparison.
 */
using System.Diagnostics;
using System.Numerics;
using Tarmaris.App;
using Tarmaris.Engine;
using Tarmaris.Engine.Raylib;
using Tarmaris.Game;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Shell;
using Tarmaris.Packages.City;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Window.Bench;

/// <summary>What the bare loop draws: the game's meshes where they stood, and the game camera's poses frame by frame.</summary>
public sealed class SceneSnapshot
{
    public List<(Mesh Mesh, Matrix4x4 World, Color Color)> Items { get; } = new();
    /// <summary>
    /// Holds at most one pose per timed frame; frames without a window camera add none, so readers
    /// must go by Count.
    /// </summary>
    public List<(Matrix4x4 View, Matrix4x4 Projection)> Poses { get; } = new();
    public Color Sky { get; set; }
    public Color Ambient { get; set; }
    public Vector3 SunDirection { get; set; } = new(0f, -1f, 0f);
    public Vector3 SunColor { get; set; } = Vector3.One;
    public int Draws => Items.Count;
    /// <summary>
    /// Three indices make one triangle, and a mesh placed twice counts twice. Summed anew on each
    /// read.
    /// </summary>
    public long Triangles => Items.Sum(i => (long)i.Mesh.Indices.Length / 3);
}

/// <summary>
/// One run of the real City scene in the real window: the embedded backend and realtime server on free ports,
/// the player spawns, gets in the car and drives a wide circle while the frames are timed.
/// </summary>
internal static class CityRun
{
    public static (Measure Measure, SceneSnapshot Scene) Run(Case c, Options o, string dataRoot, int round)
    {
        // Round 1 at quality 2 with 6 blocks and 40 cars gives run-1-2-6-40, so runs that differ
        // in any of these do not share a folder.
        var folder = Path.Combine(dataRoot, $"run-{round}-{c.Quality}-{c.Blocks}-{c.Cars}");
        var settings = new GameSettings { BackendPort = Program.FreePort(udp: false), RealtimePort = Program.FreePort(udp: true) };
        var host = new GameHost(new GameHostOptions { DataFolder = Path.Combine(folder, "profile"), AppVersion = settings.AppVersion, RandomSeed = 1 });
        var errors = new List<string>();
        host.Log.Sink = e => { if (e.Level == LogLevel.Error) lock (errors) errors.Add(e.Message); };
        var (embedded, served) = EmbeddedServices.StartAsync(settings, new HashSet<string>(), folder, host.Log).GetAwaiter().GetResult();
        try
        {
            var services = new GameServices(host, served);
            Register(host, services, c);
            host.Scenes.LoadNow(GameScenes.City);
            host.App.SetQualityLevel(c.Quality);
            // The Garage's resolution handler asks for its rows before a player reaches the city; the run starts
            // there, so it asks the same.
            host.Screen.SetRenderResolution(1280, ScreenResolutionHandler.Rows);
            if (o.Probe)
            {
                // Steps the host directly, without the desktop loop, so the counts come from a
                // scene that has run a few frames.
                host.StepFrames(5);
                var tris = host.Render.Renderers.Sum(r => (r.Mesh?.Indices.Length ?? 0) / 3);
                var city = host.FindObjectsOfType<CityGenerator>(includeInactive: true).FirstOrDefault();
                var traffic = host.FindObjectsOfType<TrafficSystem>(includeInactive: true).FirstOrDefault();
                Console.Error.WriteLine($"{c.Key}: {host.Render.Renderers.Count} renderers, {tris} triangles, city {city?.BlocksX} blocks, traffic active {traffic?.IsActiveAndEnabled}, {traffic?.CarCount} cars asked");
                // A probe times nothing: the Measure is a lone zero and the snapshot is empty, so
                // neither is a result to compare.
                return (new Measure(new double[] { 0 }, 0, 0, 0), new SceneSnapshot());
            }

            // Leaves 1200 frames, 20 seconds of game time at the fixed 1/60 step, for spawning and
            // reaching the car; the cap ends a run that never gets there.
            var limit = o.Warmup + o.Frames + 1200;
            var stamps = new long[o.Frames + 1];
            long allocStart = 0, allocEnd = 0;
            double cpuStart = 0, cpuEnd = 0, threadStart = 0;
            int gcStart = 0, gcEnd = 0;
            var snapshot = new SceneSnapshot();
            // Reserved up front so the list does not grow, and so allocate, during the timed
            // frames.
            snapshot.Poses.Capacity = o.Frames;
            var drive = new Driver(host);
            // Frame index of the first stamp, or -1 until the car drives. If Step first returns
            // true at frame 300 with a warm-up of 120, it becomes 420.
            var measureFrom = -1;
            using var trace = o.TraceAllocations ? new AllocationTrace() : null;
            // Copies of the presenter's running phase counters at the start and end of timing;
            // only their differences are used. The length must cover PhaseTicks, as CopyTo throws
            // on a shorter target.
            var phases0 = new long[5];
            var phases1 = new long[5];
            var options = new DesktopOptions
            {
                AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
                MaxFrames = limit,
                FixedDelta = 1f / 60f,
                Unpaced = true,
                Audio = false,
                BeforeFrame = i =>
                {
                    if (measureFrom < 0)
                    {
                        if (drive.Step(i)) measureFrom = i + o.Warmup;
                        return;
                    }
                    drive.Step(i);
                    // Negative during warm-up, 0 to Frames - 1 on the timed frames, and Frames on
                    // the closing call, which only supplies the last edge.
                    var k = i - measureFrom;
                    if (k < 0) return;
                    stamps[k] = Stopwatch.GetTimestamp();
                    if (k == 0)
                    {
                        // Read before the allocation count starts: the reading allocates.
                        cpuStart = Cpu.Now();
                        threadStart = Cpu.Thread();
                        allocStart = GC.GetAllocatedBytesForCurrentThread();
                        gcStart = GC.CollectionCount(0);
                        trace?.Start();
                        if (o.Phases && host.Presenter is RaylibPresenter p0) { p0.MeasurePhases = true; p0.PhaseTicks.CopyTo(phases0, 0); }
                    }
                    if (o.Shots is { } dir && (k == 0 || k == o.Frames))
                        host.App.CaptureScreenshot(Path.Combine(dir, $"{c.Group}-q{c.Quality}-b{c.Blocks}-c{c.Cars}-{(k == 0 ? "start" : "end")}.png"));
                    if (k < o.Frames) { Pose(host, snapshot); return; }
                    // Mirrors the start: allocations are read before the CPU time, whose reading
                    // allocates. The geometry copy comes after all the end readings for the same
                    // reason.
                    allocEnd = GC.GetAllocatedBytesForCurrentThread();
                    gcEnd = GC.CollectionCount(0);
                    cpuEnd = Cpu.Now();
                    Console.Error.WriteLine($"  {c.Key}: main thread CPU {(Cpu.Thread() - threadStart) / o.Frames:0.00} ms per frame");
                    if (host.Presenter is RaylibPresenter p1) p1.PhaseTicks.CopyTo(phases1, 0);
                    Geometry(host, snapshot);
                    host.App.Quit();
                },
            };
            var result = DesktopLoop.Run(host, options);
            // A run cut short has unfilled stamps, so it fails here instead of returning a
            // Measure; the stage tells where the driver got stuck.
            if (measureFrom < 0 || result.Frames < measureFrom + o.Frames)
                throw new InvalidOperationException($"{c.Key}: the player never got to drive (stage {drive.Stage} after {result.Frames} frames)");
            if (o.Phases)
            {
                // Ticks to milliseconds per frame: 1,200,000 ticks at 10 MHz over 600 frames give
                // 0.2 ms.
                double Ms(int i) => (phases1[i] - phases0[i]) * 1000.0 / Stopwatch.Frequency / o.Frames;
                Console.Error.WriteLine($"  {c.Key} per frame: cameras {Ms(0):0.0} ms (map cameras {Ms(3):0.0}, composite {Ms(4):0.0}), ui {Ms(1):0.0} ms, gui {Ms(2):0.0} ms (each finished before the next)");
            }
            if (trace is not null)
                foreach (var (type, bytes) in trace.Top(25)) Console.Error.WriteLine($"  allocated {bytes / 1024,8} KB  {type}");
            if (result.DrawingErrors > 0 || errors.Count > 0)
                Console.Error.WriteLine($"{c.Key}: {result.DrawingErrors} drawing errors; logged: {string.Join(" | ", errors.Take(3))}");
            return (Measure.From(stamps, allocEnd - allocStart, gcEnd - gcStart, cpuEnd - cpuStart), snapshot);
        }
        finally
        {
            // Runs after a probe or an exception too, and blocks until the services have stopped.
            embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>The game's own scenes, with the city's size and traffic set before anything uses the city.</summary>
    private static void Register(GameHost host, GameServices services, Case c)
    {
        foreach (var name in GameScenes.BuildList)
        {
            host.Scenes.Add(name, h =>
            {
                var ctx = new SceneContext(h, services, name);
                // Latched once the city is found, so later pieces are built without setting the
                // size again.
                var set = false;
                foreach (var piece in GameScenes.PiecesOf(name))
                {
                    ctx.Build(piece);
                    // Right after the piece that makes the city: the pieces after it place things in it.
                    if (set || ctx.Find(SceneKeys.City) is not { } city) continue;
                    city.BlocksX = city.BlocksZ = c.Blocks;
                    // Looked up in the same step as the city, so traffic must exist by then to
                    // receive the car count.
                    if (ctx.Find(SceneKeys.Traffic) is { } traffic) traffic.CarCount = c.Cars;
                    set = true;
                }
            });
        }
    }

    /// <summary>
    /// Plays the way in as a player does: SPAWN once the room is joined, to the own car, GET IN, then full
    /// throttle with the wheel turned for four seconds and straight for four. True from the frame it drives.
    /// </summary>
    private sealed class Driver(GameHost host)
    {
        /// <summary>
        /// Both the state that Step switches on and the text shown when a run fails.
        /// </summary>
        public string Stage { get; private set; } = "waiting for the room";
        /// <summary>
        /// Earliest frame for the next attempt to reach or enter the car.
        /// </summary>
        private int _next;

        public bool Step(int frame)
        {
            switch (Stage)
            {
                case "driving":
                    host.Input.SetKey(Key.W, true);
                    // Integer division flips the wheel every 240 frames of the loop's own count:
                    // frames 240 to 479 go straight, 480 to 719 turn. A drive beginning at frame
                    // 300 therefore starts straight.
                    host.Input.SetKey(Key.D, (frame / 240) % 2 == 0);
                    return true;
                case "waiting for the room":
                    // The stage moves on only if the click was accepted; otherwise the next frame
                    // tries again.
                    if (Ready("SpawnCharacterButton") is { } spawn && spawn.Click()) Stage = "spawned";
                    return false;
                case "spawned":
                    var player = VehicleEntrySystem.For(host).ActivePlayer;
                    var car = VehicleScene.For(host).ActivePlayerCar?.GetComponent<EnterableVehicle>();
                    if (player is null || car is null) return false;
                    if (player.IsInVehicle)
                    {
                        // A room on the server switches the AI traffic off; the benchmark wants it, so it is put back.
                        if (host.FindObjectsOfType<TrafficSystem>(includeInactive: true).FirstOrDefault() is { GameObject.ActiveSelf: false } traffic)
                            traffic.GameObject.SetActive(true);
                        Stage = "driving";
                        // Calls itself once, now in the driving stage, so the keys go down in this
                        // same frame and the caller gets true at once.
                        return Step(frame);
                    }
                    if (frame < _next) return false;
                    // One attempt per ten frames, which gives the game time to react: a teleport
                    // at frame 200 is followed at 210 by the click, if the car has become the
                    // target.
                    _next = frame + 10;
                    // Walking there is not what is measured; the character steps to the car's door.
                    if (player.TargetedVehicle != car) player.Motor?.Teleport(car.ExitPosition());
                    else Ready("GetInButton")?.Click();
                    return false;
            }
            return false;
        }

        /// <summary>
        /// First usable button of that name, or null, which callers treat as not yet and retry.
        /// </summary>
        private Button? Ready(string name)
        {
            foreach (var b in host.FindObjectsOfType<Button>())
                if (b.Name == name && b.IsUsable) return b;
            return null;
        }
    }

    /// <summary>
    /// The first camera that draws to no texture, hence to the window; null if there is none.
    /// </summary>
    private static Camera? WindowCamera(GameHost host)
    {
        foreach (var cam in host.Render.Cameras())
            if (cam.TargetTexture is null) return cam;
        return null;
    }

    private static void Pose(GameHost host, SceneSnapshot s)
    {
        if (WindowCamera(host) is not { } cam) return;
        // The height is held to at least 1 to avoid dividing by zero; 1280 by 720 gives an aspect
        // of about 1.78.
        s.Poses.Add((cam.ViewMatrix, SceneRenderer.Projection(cam, host.Screen.Width / (float)Math.Max(1, host.Screen.Height))));
    }

    /// <summary>
    /// Taken once, at the end, so moving objects are recorded where they stood then and stay there
    /// for all poses in the replay.
    /// </summary>
    private static void Geometry(GameHost host, SceneSnapshot s)
    {
        var cam = WindowCamera(host);
        s.Sky = cam?.ClearColor ?? Color.Black;
        s.Ambient = host.Render.AmbientLight;
        foreach (var l in host.Render.Lights)
        {
            // Only the first directional light is used; with none, the snapshot keeps its default
            // white light from straight above.
            if (l.Kind != LightKind.Directional) continue;
            s.SunDirection = l.Transform.Forward;
            // Intensity is folded into the colour, so components can exceed 1: 0.9 at intensity
            // 1.2 gives 1.08.
            s.SunColor = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            break;
        }
        foreach (var r in host.Render.Renderers)
        {
            if (r.Mesh is null || r.Mesh.Indices.Length == 0) continue;
            var layer = r.GameObject.Layer;
            // Drops what the window camera's mask hides; layer 5 tests bit 32. Layers outside 0 to
            // 31 are kept untested, because the shift would wrap and 37 would test layer 5's bit.
            if (cam is not null && layer is >= 0 and < 32 && (cam.CullingMask & (1 << layer)) == 0) continue;
            s.Items.Add((r.Mesh, r.Transform.LocalToWorld, r.Material?.Color ?? new Color(0.7f, 0.7f, 0.72f)));
        }
    }
}
