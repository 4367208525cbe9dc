using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Shell;
using Tarmaris.Game.World;
using Tarmaris.Packages.Notifications;

namespace Tarmaris.Game.Tests.World;

/// <summary>The time endpoint as a test wants it: a settable answer, a failure, or no answer at all.</summary>
internal sealed class FakeTimeEndpoint : IWebTransport
{
    public string Answer = "2024-05-17/10:00:00";
    public int Status = 200;

    /// <summary>Never answers; the request ends only by its time-out.</summary>
    public bool Hang;

    public int Calls;

    public Task<WebResponse> GetAsync(string url, IProgress<float> progress, CancellationToken cancel)
    {
        Calls++;
        if (!Hang) return Task.FromResult(new WebResponse(Status, Answer));
        var never = new TaskCompletionSource<WebResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
        cancel.Register(() => never.TrySetCanceled(cancel));
        return never.Task;
    }
}

internal sealed class SilentNotifier : INotifier
{
    public void Show(LocalNotification notification) { }
    public void WithdrawAll() { }
}

/// <summary>A clock the backend service reads, set by the test.</summary>
internal sealed class ManualTimeProvider(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now = now;
    public override DateTimeOffset GetUtcNow() => Now;
}

internal static class WorldTestSupport
{
    public const string TimeUrl = "http://127.0.0.1:9/time";

    /// <summary>A headless host (its registrations are its own) that shows no desktop notification.</summary>
    public static GameHost NewHost(IWebTransport? web = null, int seed = 7)
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = seed, WebTransport = web });
        LocalNotifications.For(host).Notifier = new SilentNotifier();
        return host;
    }

    public static TimeManager Clock(GameHost host, string url = TimeUrl, float timeout = 10f)
    {
        TimeManager clock = null!;
        host.BuildObject("TimeManager", null, g => clock = g.AddComponent<TimeManager>(t => { t._url = url; t.timeoutSeconds = timeout; }));
        return clock;
    }

    /// <summary>Steps frames until the web answers have landed (they come through the main-thread queue).</summary>
    public static void Settle(GameHost host) => host.StepFrames(3);

    /// <summary>The real backend service whose time endpoint serves a clock the test sets.</summary>
    public static async Task<(LocalServices Service, ManualTimeProvider Clock)> TimeService(DateTimeOffset now)
    {
        var clock = new ManualTimeProvider(now);
        return (await LocalServices.StartAsync(new LocalServicesOptions { Clock = clock }), clock);
    }

    /// <summary>
    /// For answers from a real service on loopback: steps frames of no game time (so no time-out runs) until the
    /// condition holds, bounded on the wall clock.
    /// </summary>
    public static void StepUntilAnswered(GameHost host, Func<bool> condition, string what, Func<string>? state = null) =>
        Pump.Until(condition, what, [Stepped.Of(host, 0f)], state);
}
