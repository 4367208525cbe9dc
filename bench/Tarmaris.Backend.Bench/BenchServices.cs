/*
 * Hosts the two servers that the load run and the round-trip benchmarks call: the game backend and
 * a bare Kestrel endpoint. StartAsync makes a temporary folder, writes a content file into it,
 * starts the backend on that file and then the bare endpoint, and hands the lot to the private
 * constructor. Callers build their request addresses from Backend.BaseAddress and BareAddress.
 * DisposeAsync stops both servers before it deletes the folder, because the backend's data lives
 * there.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tarmaris.Backend.Bench;

/// <summary>The backend and a bare minimal-API endpoint, both on loopback in this process.</summary>
public sealed class BenchServices : IAsyncDisposable
{
    public const string PackId = "bench_pack";
    public const int PackPrice = 1;

    private readonly string _folder;
    private readonly WebApplication _bare;

    private BenchServices(string folder, BackendHandle backend, WebApplication bare, Uri bareAddress)
    {
        _folder = folder;
        Backend = backend;
        _bare = bare;
        BareAddress = bareAddress;
    }

    public BackendHandle Backend { get; }
    public Uri BareAddress { get; }

    public static async Task<BenchServices> StartAsync()
    {
        string folder = Directory.CreateTempSubdirectory("tarmaris-bench-").FullName;
        var backend = await BackendHost.StartAsync(new BackendOptions
        {
            DataFolder = folder,
            ContentFile = WriteContent(folder),
            Port = 0,
            JoinExisting = false,
        });

        // The same server stack with nothing behind it: what HTTP and JSON cost on their own.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // Port 0 lets the system pick a free port, so the real address is known only once the
        // server has started and is read from Urls then.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        var bare = builder.Build();
        bare.MapPost("/bare", (RequestDelegate)(async ctx =>
        {
            // The body is read to its end although nothing uses it, so the bare endpoint also pays
            // for receiving a request.
            using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
            await reader.ReadToEndAsync();
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync("""{"ok":true}""");
        }));
        await bare.StartAsync();
        return new BenchServices(folder, backend, bare, new Uri(bare.Urls.First() + "/"));
    }

    /// <summary>The shipped content plus a one-gold pack, and enough gold to buy it all run long.</summary>
    private static string WriteContent(string folder)
    {
        using var stream = typeof(BackendHost).Assembly.GetManifestResourceStream("Tarmaris.Backend.content.json")!;
        var content = JsonNode.Parse(stream)!;
        foreach (var currency in content["currencies"]!.AsArray())
            if ((string)currency!["code"]! == "CS") currency["initial"] = 2_000_000_000;
        // Each purchase of this pack takes PackPrice CS and grants 1 TC, so a balance of
        // 2,000,000,000 CS covers as many purchases.
        content["bundles"]!.AsArray().Add(new JsonObject
        {
            ["itemId"] = PackId,
            ["prices"] = new JsonObject { ["CS"] = PackPrice },
            ["grants"] = new JsonObject { ["currencies"] = new JsonObject { ["TC"] = 1 } },
        });
        string path = Path.Combine(folder, "bench-content.json");
        File.WriteAllText(path, content.ToJsonString());
        return path;
    }

    public async ValueTask DisposeAsync()
    {
        await Backend.StopAsync();
        await _bare.StopAsync();
        await _bare.DisposeAsync();
        // A file that is still held open leaves the folder behind instead of failing a finished
        // run; exceptions other than IOException still come through.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
