using System.Security.Cryptography;
using System.Text;
using Tarmaris.Engine;
using Tarmaris.Packages.AntiTamper;
using Tarmaris.Packages.DailyRewards;

namespace Tarmaris.Game.Backend;

/// <summary>
/// The guard over the preferences the rewards depend on: the chest's claim ("_timerNew", "_dateNew") and the
/// timer buttons' end times. One per host, made when the first scene is built; its findings (a value edited in
/// memory or in the preferences file) go to the registered backend client, which reports them like an edited
/// balance, and wait for one when none is alive.
/// </summary>
public static class PreferenceGuard
{
    public static IReadOnlyList<string> GuardedKeys { get; } =
        new[] { World.DailyReward.TimerKey, World.DailyReward.DateKey }.Concat(Enum.GetNames<World.TimerButtonIDs>().Select(RewardTimers.KeyOf)).ToArray();

    public static GuardedPreferences For(GameHost host) => StateOf(host).Guard;

    /// <summary>
    /// Hands the host's findings to <paramref name="handler"/> (owned by <paramref name="owner"/>): those still
    /// waiting at once, later ones as they come, for as long as the owner is alive.
    /// </summary>
    public static void Attach(GameHost host, Component owner, Action<string> handler)
    {
        var state = StateOf(host);
        state.Owner = owner;
        state.Handler = handler;
        while (state.Waiting.Count > 0) handler(state.Waiting.Dequeue());
    }

    private static State StateOf(GameHost host) => host.Services.GetOrAdd(static h => new State(h));

    // Not a secret from someone who reads this code; it keeps a hand edit of the file from passing unseen.
    private static byte[] SealSecret(GameHost host) =>
        SHA256.HashData(Encoding.UTF8.GetBytes("Tarmaris preference seal\n" + host.App.DeviceId));

    private sealed class State
    {
        public State(GameHost host)
        {
            var detector = new TamperDetector();
            detector.Detected += finding =>
            {
                if (Owner is { } owner && GameObject.Exists(owner.GameObject) && Handler is { } handler) handler(finding);
                else Waiting.Enqueue(finding);
            };
            Guard = new GuardedPreferences(host.Prefs, detector, SealSecret(host), GuardedKeys);
        }

        public GuardedPreferences Guard { get; }
        public Component? Owner;
        public Action<string>? Handler;
        public Queue<string> Waiting { get; } = new();
    }
}
