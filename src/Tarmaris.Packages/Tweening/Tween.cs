using Tarmaris.Engine;

namespace Tarmaris.Packages.Tweening;

/// <summary>
/// One running fade. It advances once per frame with scaled time inside a routine on its target's object, so
/// it stops with that object (deactivated or removed) and never runs off the main thread.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private readonly float _from;
    private readonly float _to;
    private Routine? _routine;

    internal Tween(Graphic target, float from, float to, float duration, Action<float> apply)
    {
        Target = target;
        _from = from;
        _to = to;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        _apply = apply;
    }

    public Graphic Target { get; }
    public float Duration { get; }
    public float Elapsed { get; private set; }

    /// <summary>True until the tween has completed or been killed.</summary>
    public bool IsPlaying => !IsComplete && !IsKilled && _routine is { IsDone: false };

    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }

    /// <summary>Raised once when the tween reaches its end value (never for a kill without completing).</summary>
    public event Action<Tween>? Completed;

    internal void Begin(Routine routine) => _routine = routine;

    internal System.Collections.IEnumerator Run()
    {
        // The first frame's step happens at once: a zero-length fade lands immediately.
        while (Elapsed < Duration)
        {
            yield return null;
            if (!Component.Exists(Target)) { IsKilled = true; yield break; }
            Elapsed = MathF.Min(Duration, Elapsed + Target.Time.DeltaTime);
            _apply(MathUtil.Lerp(_from, _to, Duration > 0f ? Elapsed / Duration : 1f));
        }
        Finish();
    }

    private void Finish()
    {
        if (IsComplete || IsKilled) return;
        if (Component.Exists(Target)) _apply(_to);
        IsComplete = true;
        _routine?.Stop();
        Tweens.Forget(this);
        Completed?.Invoke(this);
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value.</summary>
    public void Kill(bool complete = false)
    {
        if (IsComplete || IsKilled) return;
        if (complete) { Finish(); return; }
        IsKilled = true;
        _routine?.Stop();
        Tweens.Forget(this);
    }
}
