namespace Tarmaris.Engine;

/// <summary>A background scene load. Routines can yield it; <see cref="Progress"/> runs from 0 to 1.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(SceneEntry entry, int buildIndex, LoadSceneMode mode)
    {
        Entry = entry;
        BuildIndex = buildIndex;
        Mode = mode;
    }

    internal SceneEntry Entry { get; }
    internal int BuildIndex { get; }
    internal LoadSceneMode Mode { get; }
    internal int FramesWaited;

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>While false, a background load stops at 0.9 and waits (a loading screen can hold it).</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}
