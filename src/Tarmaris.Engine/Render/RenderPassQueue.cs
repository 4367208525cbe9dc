namespace Tarmaris.Engine;

public sealed class RenderPassQueue
{
    private readonly List<RenderPass> _passes = new();
    public IReadOnlyList<RenderPass> Passes => _passes;
    public void Enqueue(RenderPass pass) => _passes.Add(pass);
    internal void Clear() => _passes.Clear();

    /// <summary>Stable, so passes at one event keep the order they were queued in.</summary>
    internal void SortByEvent()
    {
        for (var i = 1; i < _passes.Count; i++)
        {
            var p = _passes[i];
            var j = i;
            while (j > 0 && _passes[j - 1].Event > p.Event) { _passes[j] = _passes[j - 1]; j--; }
            _passes[j] = p;
        }
    }
}
