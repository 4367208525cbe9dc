using System.Diagnostics;
using Tarmaris.Engine;

namespace Tarmaris.Testing;

/// <summary>
/// The one loop of the tests that play against the real services: step every game a frame, then give the
/// services' answers (they come on the wall clock, into each host's main-thread queue) a moment, until the
/// condition holds. Bounded by <see cref="AnswerWait.Bound"/> on the wall clock (and, when given, by game time that
/// must not run on); a timeout names what was awaited and each game's last log lines.
/// </summary>
public static class Pump
{
    private const int LogLines = 15;

    public static void Until(Func<bool> condition, string what, params TestGame[] games) =>
        Until(condition, what, games.Select(g => g.Stepped).ToArray());

    /// <summary>Bare hosts stepped by a fixed frame time (0: answers are handled and no game time passes).</summary>
    public static void Until(Func<bool> condition, string what, float frame, params GameHost[] hosts) =>
        Until(condition, what, hosts.Select((h, i) => Stepped.Of(h, frame, hosts.Length == 1 ? "game" : "game " + (i + 1))).ToArray());

    public static void Until(Func<bool> condition, string what, IReadOnlyList<Stepped> games, Func<string>? state = null, float maxGameSeconds = float.PositiveInfinity)
    {
        var clock = Stopwatch.StartNew();
        var gameTime = 0f;
        while (!condition())
        {
            if (clock.Elapsed > AnswerWait.Bound)
                throw new TimeoutException(Report(what, games, state, $"{AnswerWait.Bound.TotalSeconds:0} s"));
            if (gameTime >= maxGameSeconds)
                throw new TimeoutException(Report(what, games, state, $"{maxGameSeconds} s of game time"));
            var frame = 0f;
            foreach (var g in games)
            {
                var dt = g.NextFrame();
                frame = MathF.Max(frame, dt);
                g.Step(dt);
            }
            gameTime += frame;
            SpinWait.SpinUntil(() => games.Any(g => g.Host.MainThread.Pending > 0), 2);
        }
    }

    /// <summary>
    /// A number of frames for every game, each followed by up to <paramref name="moment"/> for an answer to arrive,
    /// so that what is on its way lands.
    /// </summary>
    public static void Frames(int count, TimeSpan moment, params TestGame[] games)
    {
        for (var i = 0; i < count; i++)
        {
            foreach (var g in games) g.Step(g.Frame);
            SpinWait.SpinUntil(() => games.Any(g => g.Host.MainThread.Pending > 0), moment);
        }
    }

    private static string Report(string what, IReadOnlyList<Stepped> games, Func<string>? state, string after)
    {
        var logs = games.Select(g => $"{g.Name} in {g.Host.Scenes.ActiveScene.Name}:\n" +
                                     string.Join("\n", g.Host.Log.Entries.TakeLast(LogLines).Select(e => $"[{e.Level}] {e.Message}")));
        return $"Timed out after {after} waiting for {what}{(state is null ? "" : " (" + state() + ")")}. Logs:\n" + string.Join("\n---\n", logs);
    }
}
