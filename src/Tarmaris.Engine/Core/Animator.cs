/*
 * Runs an AnimatorController's states against parameters that callers set by name. Each Update
 * adds scaled time to the current state, follows the transitions that FindTransition allows, then
 * passes the normalised time to the state's Apply. Play skips the transitions and poses the object
 * at once. The controller holds no running state; the current state, its time and the parameters
 * live here.
 */
namespace Tarmaris.Engine;

/// <summary>
/// A state machine with parameters and timed transitions. It advances in its per-frame step; a trigger stays
/// set until a transition uses it.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorState? _state;
    private float _stateTime;

    public AnimatorController? Controller { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Advance with unscaled time (menus that move while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    public AnimatorStateInfo CurrentState
    {
        get
        {
            EnsureState();
            if (_state is null) return new AnimatorStateInfo("", "", 0f);
            // Not wrapped or capped, unlike the time given to Apply: a looping state reads 2.5
            // halfway through its third round.
            return new AnimatorStateInfo(_state.Name, _state.Tag, _state.Length > 0f ? _stateTime / _state.Length : 1f);
        }
    }

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>Jumps to a state at once.</summary>
    public void Play(string stateName)
    {
        if (Controller is null) return;
        // An unknown name throws KeyNotFoundException here, before the current state changes.
        _state = Controller[stateName];
        _stateTime = 0f;
        _state.Apply?.Invoke(GameObject, 0f);
    }

    private void EnsureState()
    {
        if (_state is null && Controller is { States.Count: > 0 }) { _state = Controller.States[0]; _stateTime = 0f; }
    }

    protected override void Update()
    {
        EnsureState();
        if (_state is null || Controller is null) return;
        var dt = (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        _stateTime += dt;
        // Follow at most a few transitions a frame, so a cycle of instant transitions cannot hang the loop.
        for (var hops = 0; hops < 4; hops++)
        {
            var t = FindTransition();
            if (t is null) break;
            // Only the transition taken uses up its triggers; others stay set for later hops or
            // frames.
            foreach (var c in t.Conditions) if (c.Kind == ConditionKind.Trigger) _triggers.Remove(c.Parameter);
            // Time past the exit point carries over: with length 2, exit time 0.5 and state time
            // 1.3, the next state starts at 0.3.
            var overshoot = t.ExitTime is { } e && _state.Length > 0f ? MathF.Max(0f, _stateTime - e * _state.Length) : 0f;
            _state = Controller[t.To];
            _stateTime = overshoot;
        }
        var n = _state.Length > 0f ? _stateTime / _state.Length : 1f;
        // Looping keeps the fraction, so 2.25 becomes 0.25; otherwise the pose holds at 1.
        if (_state.Loop) n -= MathF.Floor(n);
        else n = MathF.Min(n, 1f);
        _state.Apply?.Invoke(GameObject, n);
    }

    private AnimatorTransition? FindTransition()
    {
        // List order is priority: the first transition that passes wins.
        foreach (var t in Controller!.Transitions)
        {
            // "*" matches every state, its own target included, so a condition that stays true
            // restarts that state.
            if (t.From != _state!.Name && t.From != "*") continue;
            if (t.ExitTime is { } exit && _stateTime < exit * _state.Length) continue;
            // An empty condition list passes, so such a transition depends on its exit time alone.
            if (t.Conditions.All(Holds)) return t;
        }
        return null;
    }

    /// <summary>
    /// Parameters never set read as false or 0. IntEquals drops the threshold's fraction, so 2.9
    /// compares as 2.
    /// </summary>
    private bool Holds(AnimatorCondition c) => c.Kind switch
    {
        ConditionKind.Trigger => _triggers.Contains(c.Parameter),
        ConditionKind.BoolTrue => _bools.GetValueOrDefault(c.Parameter),
        ConditionKind.BoolFalse => !_bools.GetValueOrDefault(c.Parameter),
        ConditionKind.IntEquals => _ints.GetValueOrDefault(c.Parameter) == (int)c.Threshold,
        ConditionKind.FloatGreater => _floats.GetValueOrDefault(c.Parameter) > c.Threshold,
        ConditionKind.FloatLess => _floats.GetValueOrDefault(c.Parameter) < c.Threshold,
        _ => false,
    };
}
