namespace Tarmaris.Engine;

/// <summary>Where recorded command buffers go for the window to run.</summary>
public sealed class RenderContext
{
    private readonly List<(RenderPassEvent, CommandBuffer)> _buffers = new();
    private readonly List<CommandBuffer> _spare = new();

    public IReadOnlyList<(RenderPassEvent Event, CommandBuffer Buffer)> Buffers => _buffers;
    internal RenderPassEvent CurrentEvent { get; set; }

    /// <summary>Takes a copy of the buffer's commands, so the pass may return its buffer to the pool at once.</summary>
    public void ExecuteCommandBuffer(CommandBuffer cb)
    {
        CommandBuffer copy;
        if (_spare.Count > 0)
        {
            copy = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            copy.CopyFrom(cb);
        }
        else copy = cb.Copy();
        _buffers.Add((CurrentEvent, copy));
    }

    /// <summary>Empties the context for the next camera, keeping its buffers for reuse.</summary>
    internal void Reset()
    {
        foreach (var (_, b) in _buffers) { b.Clear(); _spare.Add(b); }
        _buffers.Clear();
    }
}
