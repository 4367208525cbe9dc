/*
 * Tests the connection probe, which requests an address at intervals, shows or hides a panel and
 * switches the backend component to match. Most tests use a fake transport that holds each request
 * open until the test answers it, while game time moves only through explicit steps. An answer
 * takes two stages: it is posted to the host's main thread, and the checker acts on it in a later
 * step. The last test uses a real listener on the loopback address instead.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using WebResponse = Tarmaris.Engine.WebResponse;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Shell;
using static Tarmaris.Game.Tests.Shell.ShellTestSupport;

namespace Tarmaris.Game.Tests.Shell;

public class InternetCheckerTests
{
    /// <summary>
    /// Seconds of game time per step. Timing checks are accurate only to about this much, so they
    /// stay a few steps clear of the limit.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>Answers each GET when the test says so; progress is reported as the test sets it.</summary>
    private sealed class FakeWeb : IWebTransport
    {
        public readonly List<Pending> Requests = new();

        public sealed class Pending
        {
            public required TaskCompletionSource<WebResponse> Answer;
            public required IProgress<float> Progress;
            public required CancellationToken Cancel;
        }

        public Task<WebResponse> GetAsync(string url, IProgress<float> progress, CancellationToken cancel)
        {
            var tcs = new TaskCompletionSource<WebResponse>();
            // Cancelling ends the waiting task as a real transport would. The Try form matters
            // because a token may be cancelled after its request was answered, and SetCanceled
            // would then throw.
            cancel.Register(() => tcs.TrySetCanceled());
            Requests.Add(new Pending { Answer = tcs, Progress = progress, Cancel = cancel });
            return tcs.Task;
        }

        public Pending Last => Requests[^1];

        /// <summary>Answers the last request and waits (bounded) until the answer has been posted to the game.</summary>
        public void Answer(GameHost host, int status)
        {
            // SetResult throws if the last request was already answered or cancelled, so one
            // request can be answered only once. The caller must step the host afterwards before
            // the checker sees the result.
            Last.Answer.SetResult(new WebResponse(status, status == 200 ? "ok" : "no"));
            Assert.True(SpinWait.SpinUntil(() => host.MainThread.Pending > 0, AnswerWait.Bound));
        }
    }

    private sealed class Probe
    {
        public required GameHost Host;
        public required InternetChecker Checker;
        public required GameObject Panel;
        public required PlayfabManager Backend;
    }

    /// <summary>
    /// With a null transport the host is left to use its own, which the loopback test needs.
    /// Nothing is stepped here, so the first request goes out in the test's own first step.
    /// </summary>
    private static Probe Make(IWebTransport? web, string url = "http://probe.test/health")
    {
        var host = NewHost(web: web);
        // The backend client sits on a hidden object: only its switch is watched here.
        var backendHolder = host.CreateObject("Backend");
        backendHolder.SetActive(false);
        var backend = backendHolder.AddComponent<PlayfabManager>();
        GameObject panel = null!;
        var go = Build(host, "Probe", g =>
        {
            panel = host.CreateObject("NoConnection", g.Transform);
            panel.SetActive(false);
            g.AddComponent<InternetChecker>(c => { c.url = url; c.NoConnectionPanel = panel; c.playfabManager = backend; });
        }, step: false);
        return new Probe { Host = host, Checker = go.GetComponent<InternetChecker>()!, Panel = panel, Backend = backend };
    }

    [Fact]
    public void An_answer_hides_the_panel_and_switches_the_backend_on_and_the_next_probe_waits_its_pause()
    {
        var web = new FakeWeb();
        var p = Make(web);
        // Panel and backend are set to the opposite of what is expected, so that the answer has to
        // change both.
        p.Panel.SetActive(true);
        p.Backend.Enabled = false;
        p.Host.Step(Frame);
        Assert.Single(web.Requests);
        Assert.True(p.Checker.isRunning);

        p.Host.StepSeconds(1.5f, Frame);
        web.Answer(p.Host, 200);
        p.Host.StepFrames(2, Frame);
        Assert.False(p.Panel.ActiveSelf);
        Assert.True(p.Backend.Enabled);
        Assert.True(p.Checker.Online);

        // By now 6.2 seconds have passed since the request was sent but only 4.7 since its answer,
        // and no second one has gone out. It comes within the next second, so the pause of about
        // five seconds counts from the answer, not from the sending.
        p.Host.StepSeconds(4.5f, Frame);
        Assert.Single(web.Requests);
        p.Host.StepSeconds(1f, Frame);
        Assert.Equal(2, web.Requests.Count);
    }

    [Fact]
    public void No_answer_is_given_up_after_ten_unscaled_seconds_also_with_the_game_stopped()
    {
        var web = new FakeWeb();
        var p = Make(web);
        // With scaled time stopped, only the unscaled clock can reach the ten-second limit.
        p.Host.Time.TimeScale = 0f;
        p.Host.Step(Frame);
        // Waiting 9.8 seconds stays just short of the limit, and 0.4 more passes it. Giving up
        // must also cancel the request, or it would stay open behind the next one.
        p.Host.StepSeconds(9.8f, Frame);
        Assert.False(p.Panel.ActiveSelf);

        p.Host.StepSeconds(0.4f, Frame);
        Assert.True(p.Panel.ActiveSelf);
        Assert.False(p.Backend.Enabled);
        Assert.True(web.Last.Cancel.IsCancellationRequested);
        Assert.True(p.Host.Log.Contains("Load Failed"));
        Assert.False(p.Checker.isRunning);
    }

    [Fact]
    public void A_request_past_half_way_is_waited_for_after_ten_seconds_and_then_decides()
    {
        var web = new FakeWeb();
        var p = Make(web);
        p.Host.Step(Frame);
        web.Last.Progress.Report(0.6f);
        p.Host.StepSeconds(15f, Frame);
        Assert.True(p.Checker.isRunning);
        // Online has three states: null means that no probe has been decided yet, which is
        // different from false.
        Assert.Null(p.Checker.Online);

        web.Answer(p.Host, 200);
        p.Host.StepFrames(2, Frame);
        Assert.True(p.Checker.Online);
        Assert.Single(web.Requests);
    }

    [Fact]
    public void A_stalled_answer_past_half_way_is_given_up_at_the_hard_limit()
    {
        var web = new FakeWeb();
        var p = Make(web);
        p.Host.Step(Frame);
        web.Last.Progress.Report(0.9f);
        // Progress of 0.9 extends the wait beyond ten seconds but not without end; past the hard
        // limit the probe counts as failed.
        p.Host.StepSeconds(InternetChecker.HardLimitSeconds + 0.5f, Frame);
        Assert.False(p.Checker.Online);
        Assert.True(p.Panel.ActiveSelf);
    }

    [Fact]
    public void Failures_back_off_and_log_only_when_the_state_changes()
    {
        var web = new FakeWeb();
        var p = Make(web);
        var sent = new List<float>();
        // 1200 steps of 0.1 seconds make 120 seconds. The four gaps checked below add up to 10 +
        // 20 + 30 + 30 = 90, so they fit with time to spare.
        for (var i = 0; i < 1200; i++)
        {
            var before = web.Requests.Count;
            p.Host.Step(Frame);
            if (web.Requests.Count > before)
            {
                sent.Add(p.Host.Time.UnscaledTime);
                // The server does answer, but with status 404, and that counts as a failure just
                // like silence.
                web.Answer(p.Host, 404);
            }
        }
        var gaps = sent.Zip(sent.Skip(1), (a, b) => MathF.Round(b - a)).ToArray();
        Assert.Equal(new[] { 10f, 20f, 30f, 30f }, gaps.Take(4));
        Assert.Single(p.Host.Log.Entries, e => e.Message == "Load Failed");

        // After repeated failures the pause is 30 seconds, and RetryNow skips it. If the next step
        // sent no new request, Answer would meet one already answered and throw.
        p.Checker.RetryNow();
        p.Host.Step(Frame);
        web.Answer(p.Host, 200);
        p.Host.StepFrames(2, Frame);
        Assert.True(p.Host.Log.Contains("Connection restored."));
        Assert.True(p.Backend.Enabled);
    }

    [Fact]
    public void A_switched_off_probe_cancels_its_request_and_starts_afresh_when_back_on()
    {
        var web = new FakeWeb();
        var p = Make(web);
        p.Host.Step(Frame);
        p.Checker.Enabled = false;
        Assert.True(web.Last.Cancel.IsCancellationRequested);
        p.Host.StepFrames(3, Frame);
        p.Checker.Enabled = true;
        p.Host.Step(Frame);
        // The second request goes out in the first step after switching back on, without a pause,
        // and the cancelled one leaves no error in the log.
        Assert.Equal(2, web.Requests.Count);
        Assert.Empty(p.Host.Log.Errors);
    }

    [Fact]
    public async Task Probes_a_real_host_on_loopback_and_notices_when_it_goes_away()
    {
        // Port 0 lets the system choose a free port, which is read back below, so parallel runs do
        // not collide.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Serves one connection only. It reads once without parsing the request, and the stated
        // length of 2 matches the body "ok".
        var serving = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            _ = await stream.ReadAsync(buffer);
            var answer = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
            await stream.WriteAsync(answer);
        });

        var p = Make(web: null, url: $"http://127.0.0.1:{port}/health");
        // No game time passes while a probe is on its way: a loaded machine's slow answer is not taken for no answer.
        var stepped = Stepped.HoldingTimeForWeb(p.Host, Frame);
        Pump.Until(() => p.Checker.Online is not null, "the first probe's answer", [stepped]);
        // Awaiting the server task brings out any exception it met, and makes sure it has finished
        // before the listener is stopped.
        await serving;
        Assert.True(p.Checker.Online);

        listener.Stop();
        p.Checker.RetryNow();
        // The wait would also end on null, so the check that follows insists on false: the closed
        // port must have been decided as offline.
        Pump.Until(() => p.Checker.Online != true, "the probe of the closed port", [stepped]);
        Assert.False(p.Checker.Online);
        Assert.True(p.Panel.ActiveSelf);
    }
}
