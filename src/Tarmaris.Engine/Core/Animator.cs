namespace Tarmaris.Engine;

/// <summary>One state of an animator: a name, a tag, a length and what it does to the object over time.</summary>
public sealed class AnimatorState
{
    public required string Name { get; init; }
    public string Tag { get; init; } = "";
    public float Length { get; init; } = 1f;
    public bool Loop { get; init; }

    /// <summary>Applies the pose at a normalised time (0 to 1 over <see cref="Length"/>).</summary>
    public Action<GameObject, float>? Apply { get; init; }
}

public enum ConditionKind { Trigger, BoolTrue, BoolFalse, IntEquals, FloatGreater, FloatLess }

public sealed record AnimatorCondition(string Parameter, ConditionKind Kind, float Threshold = 0f);

/// <summary>A move from one state to another when its conditions hold (and, with an exit time, once the state has played that far).</summary>
public sealed class AnimatorTransition
{
    public required string From { get; init; }
    public required string To { get; init; }
    public float? ExitTime { get; init; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = Array.Empty<AnimatorCondition>();
}

/// <summary>The states and transitions of an animator; the first state is the entry state.</summary>
public sealed class AnimatorController
{
    public required IReadOnlyList<AnimatorState> States { get; init; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; init; } = Array.Empty<AnimatorTransition>();

    public AnimatorState this[string name] => States.FirstOrDefault(s => s.Name == name)
        ?? throw new KeyNotFoundException($"animator state '{name}'");
}

public readonly record struct AnimatorStateInfo(string Name, string Tag, float NormalizedTime)
{
    public bool IsName(string name) => Name == name;
    public bool IsTag(string tag) => Tag == tag;
}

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
            foreach (var c in t.Conditions) if (c.Kind == ConditionKind.Trigger) _triggers.Remove(c.Parameter);
            var overshoot = t.ExitTime is { } e && _state.Length > 0f ? MathF.Max(0f, _stateTime - e * _state.Length) : 0f;
            _state = Controller[t.To];
            _stateTime = overshoot;
        }
        var n = _state.Length > 0f ? _stateTime / _state.Length : 1f;
        if (_state.Loop) n -= MathF.Floor(n);
        else n = MathF.Min(n, 1f);
        _state.Apply?.Invoke(GameObject, n);
    }

    private AnimatorTransition? FindTransition()
    {
        foreach (var t in Controller!.Transitions)
        {
            if (t.From != _state!.Name && t.From != "*") continue;
            if (t.ExitTime is { } exit && _stateTime < exit * _state.Length) continue;
            if (t.Conditions.All(Holds)) return t;
        }
        return null;
    }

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
