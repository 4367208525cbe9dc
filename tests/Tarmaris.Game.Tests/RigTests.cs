using Tarmaris.Backend;
using Tarmaris.Engine;

namespace Tarmaris.Game.Tests;

/// <summary>
/// The rig every played test stands on: a settle that ended before a chained answer was handled, or a timeout that
/// did not say what it waited for, would make the tests above it pass or fail for the wrong reason.
/// </summary>
public sealed class RigTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private TestGame Bare() => new(service.Services, new TestGameOptions { Name = "bare", Frame = 0f, Scenes = (_, _) => { } });

    /// <summary>Sends what it is handed one frame later, as a component that reacts to an answer in its Update.</summary>
    private sealed class NextFrameSender : Component
    {
        private Action? _handed;
        private Action? _due;

        public void Hand(Action send) => _handed = send;

        protected override void Update()
        {
            var due = _due;
            _due = _handed;
            _handed = null;
            due?.Invoke();
        }
    }

    [Fact]
    public void Settle_returns_once_a_chain_of_answers_that_each_send_the_next_request_a_frame_later_is_handled()
    {
        using var game = Bare();
        var client = game.Backend;
        client.LoginWithDeviceId(DeviceKind.Android, Guid.NewGuid().ToString("N"), true, _ => { }, e => throw new InvalidOperationException(e.Report));
        TestGame.Settle(game);
        Assert.NotNull(client.PlayerId);

        var sender = game.Host.CreateObject("Sender").AddComponent<NextFrameSender>();
        var handled = new List<int>();
        void Ask(int n) => client.GetUserInventory(_ =>
        {
            handled.Add(n);
            if (n < 3) sender.Hand(() => Ask(n + 1));
        }, e => throw new InvalidOperationException(e.Report));
        Ask(1);
        TestGame.Settle(game);

        Assert.Equal([1, 2, 3], handled);
        Assert.Equal(3, game.Http!.Count(BackendRoutes.Inventory));
    }

    [Fact]
    public void A_wait_that_runs_out_names_what_it_waited_for_and_the_games_last_log_lines()
    {
        using var game = Bare();
        game.Host.Log.Info("the last thing the game said");
        var frames = 0;
        var timeout = Assert.Throws<TimeoutException>(() =>
            Pump.Until(() => false, "a sign that never comes", [new Stepped("bare", game.Host, () => 0.25f, dt => { frames++; game.Step(dt); })],
                () => "state told", maxGameSeconds: 1f));

        Assert.Equal(4, frames);
        Assert.Equal(1f, game.Host.Time.Time);
        Assert.Contains("a sign that never comes (state told)", timeout.Message);
        Assert.Contains("bare in ", timeout.Message);
        Assert.Contains("the last thing the game said", timeout.Message);
    }
}
