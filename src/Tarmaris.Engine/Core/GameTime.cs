namespace Tarmaris.Engine;

/// <summary>
/// The engine clock. <see cref="Time"/> is scaled game time at the start of the current frame;
/// unscaled time follows the wall clock the host is stepped with.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private bool _inFixedStep;

    /// <summary>Longest scaled frame the loop accepts, so a stall does not become a burst of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    // Kept in double so long sessions do not lose sub-millisecond steps; read as float.
    internal double TimeExact { get; private set; }
    internal double UnscaledTimeExact { get; private set; }

    public float Time => (float)TimeExact;
    public float UnscaledTime => (float)UnscaledTimeExact;
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    internal float FrameDeltaTime { get; set; }

    /// <summary>Scaled delta of this frame; inside a physics step it is the fixed step.</summary>
    public float DeltaTime => _inFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be zero or more");
            _timeScale = value;
        }
    }

    public float RealtimeSinceStartup => UnscaledTime;

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeExact += unscaledDelta;
        FrameDeltaTime = MathF.Min(unscaledDelta * _timeScale, MaximumDeltaTime);
        TimeExact += FrameDeltaTime;
    }

    internal void EnterFixedStep() { _inFixedStep = true; }

    internal void LeaveFixedStep()
    {
        _inFixedStep = false;
        FixedTime += FixedDeltaTime;
    }
}
