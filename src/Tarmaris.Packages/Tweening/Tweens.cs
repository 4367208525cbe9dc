using Tarmaris.Engine;

namespace Tarmaris.Packages.Tweening;

/// <summary>
/// Fades of texts and images. Tweens belong to the host of their target, so hosts side by side (tests) never
/// see each other's tweens.
/// </summary>
public static class Tweens
{
    /// <summary>
    /// Fades the graphic's opacity from its current value to <paramref name="endAlpha"/> over
    /// <paramref name="duration"/> seconds of scaled time. An earlier fade of the same graphic is killed first.
    /// </summary>
    public static Tween Fade(this Graphic target, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Kill(target);
        var end = float.IsNaN(endAlpha) ? 0f : MathUtil.Clamp01(endAlpha);
        var tween = new Tween(target, target.Color.A, end, duration, a => target.Color = target.Color.WithAlpha(a));
        var runner = target.GetComponent<TweenRunner>() ?? target.GameObject.AddComponent<TweenRunner>();
        List(target.Host).Add(tween);
        if (!target.GameObject.ActiveInHierarchy)
        {
            // Nothing can run on a hidden object: land on the end value, as a finished fade would.
            tween.Kill(complete: true);
            return tween;
        }
        tween.Begin(runner.StartCoroutine(tween.Run()));
        return tween;
    }

    /// <summary>Kills the tweens of one graphic; returns how many were stopped.</summary>
    public static int Kill(Graphic target, bool complete = false) =>
        KillWhere(target.Host, t => t.Target == target, complete);

    /// <summary>Kills every tween of the host without completing it (unless asked); returns how many.</summary>
    public static int KillAll(GameHost host, bool complete = false) => KillWhere(host, static _ => true, complete);

    /// <summary>Tweens of the host that are still running.</summary>
    public static int PlayingCount(GameHost host)
    {
        var list = List(host);
        list.RemoveAll(static t => !t.IsPlaying);
        return list.Count;
    }

    private static int KillWhere(GameHost host, Func<Tween, bool> match, bool complete)
    {
        var hit = List(host).Where(t => match(t)).ToArray();
        var n = 0;
        foreach (var t in hit)
        {
            if (t.IsPlaying) n++;
            t.Kill(complete);
        }
        return n;
    }

    internal static void Forget(Tween tween) => List(tween.Target.Host).Remove(tween);

    private static List<Tween> List(GameHost host) => host.Services.GetOrAdd(static _ => new Running()).Tweens;

    /// <summary>The host's running tweens (a type of its own, so no other list is taken for it).</summary>
    private sealed class Running
    {
        public readonly List<Tween> Tweens = new();
    }
}
