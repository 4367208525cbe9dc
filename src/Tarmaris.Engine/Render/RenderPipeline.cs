using System.Collections.Concurrent;
using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>Numbers for shader value names, the same for a name everywhere.</summary>
public static class ShaderIds
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();

    public static int PropertyToID(string name) => Ids.GetOrAdd(name, n =>
    {
        var id = Ids.Count + 1;
        Names[id] = n;
        return id;
    });

    public static string NameOf(int id) => Names.TryGetValue(id, out var n) ? n : $"#{id}";
}

/// <summary>A render target: the camera's colour target, a render texture, or a temporary target by shader id.</summary>
public readonly record struct RenderTargetId(int TemporaryId, RenderTexture? Texture, bool IsCameraTarget)
{
    public static readonly RenderTargetId CameraTarget = new(0, null, true);
    public static RenderTargetId Temporary(int id) => new(id, null, false);
    public static RenderTargetId Of(RenderTexture t) => new(0, t, false);
    public override string ToString() => IsCameraTarget ? "camera" : Texture is not null ? Texture.Name : ShaderIds.NameOf(TemporaryId);
}

public enum RenderPassEvent
{
    BeforeRendering = 0,
    BeforeRenderingOpaques = 250,
    AfterRenderingOpaques = 300,
    BeforeRenderingTransparents = 450,
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRenderingPostProcessing = 600,
    AfterRendering = 1000,
}

public enum FilterMode { Point, Bilinear }

public abstract record RenderCommand;
public sealed record GetTemporaryCommand(int Id, int Width, int Height, FilterMode Filter) : RenderCommand;
public sealed record ReleaseTemporaryCommand(int Id) : RenderCommand;
public sealed record BlitCommand(RenderTargetId Source, RenderTargetId Destination, Material? Material, int Pass) : RenderCommand;
public sealed record SetGlobalFloatCommand(int Id, float Value) : RenderCommand;
public sealed record SetGlobalVectorCommand(int Id, Vector4 Value) : RenderCommand;
public sealed record SetGlobalTextureCommand(int Id, RenderTargetId Target) : RenderCommand;
public sealed record ClearCommand(RenderTargetId Target, Color Color) : RenderCommand;

/// <summary>A list of drawing commands recorded by a pass and run by the window in order.</summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> _commands = new();

    public CommandBuffer(string name = "") { Name = name; }

    public string Name { get; private set; }
    public IReadOnlyList<RenderCommand> Commands => _commands;

    public void GetTemporaryRT(int id, int width, int height, FilterMode filter = FilterMode.Bilinear) =>
        _commands.Add(new GetTemporaryCommand(id, Math.Max(1, width), Math.Max(1, height), filter));

    public void ReleaseTemporaryRT(int id) => _commands.Add(new ReleaseTemporaryCommand(id));

    public void Blit(RenderTargetId source, RenderTargetId destination, Material? material = null, int pass = 0) =>
        _commands.Add(new BlitCommand(source, destination, material, pass));

    public void SetGlobalFloat(int id, float value) => _commands.Add(new SetGlobalFloatCommand(id, value));
    public void SetGlobalVector(int id, Vector4 value) => _commands.Add(new SetGlobalVectorCommand(id, value));
    public void SetGlobalTexture(int id, RenderTargetId target) => _commands.Add(new SetGlobalTextureCommand(id, target));
    public void ClearRenderTarget(RenderTargetId target, Color color) => _commands.Add(new ClearCommand(target, color));

    public void Clear() => _commands.Clear();

    internal void CopyFrom(CommandBuffer other)
    {
        Name = other.Name;
        _commands.Clear();
        _commands.AddRange(other._commands);
    }

    internal CommandBuffer Copy()
    {
        var c = new CommandBuffer(Name);
        c._commands.AddRange(_commands);
        return c;
    }
}

/// <summary>Command buffers handed out per frame and returned after use.</summary>
public static class CommandBufferPool
{
    private static readonly ConcurrentBag<CommandBuffer> Free = new();

    public static CommandBuffer Get(string name = "")
    {
        if (Free.TryTake(out var cb) && cb.Name == name) { cb.Clear(); return cb; }
        return new CommandBuffer(name);
    }

    public static void Release(CommandBuffer cb)
    {
        cb.Clear();
        Free.Add(cb);
    }
}

/// <summary>What a pass sees of the camera it draws for.</summary>
public sealed record CameraData(Camera Camera, int Width, int Height);

/// <summary>A step of drawing at a pipeline event; it records commands into a buffer.</summary>
public abstract class RenderPass
{
    public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingTransparents;

    /// <summary>Records this pass's commands for one camera.</summary>
    public abstract void Execute(RenderContext context, CameraData camera);
}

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

/// <summary>
/// An addition to the pipeline that queues passes for each camera. An inactive feature adds no pass.
/// </summary>
public abstract class RendererFeature
{
    public string Name { get; init; } = "";
    public bool IsActive { get; private set; } = true;

    public void SetActive(bool active) => IsActive = active;

    /// <summary>Made once, when the feature joins the pipeline.</summary>
    public virtual void Create() { }

    /// <summary>Queues this feature's passes for one camera.</summary>
    public abstract void AddRenderPasses(RenderPassQueue queue, CameraData camera);
}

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

/// <summary>The render pipeline: its renderer features and the global shader values.</summary>
public sealed class RenderSystem
{
    private readonly GameHost _host;
    private readonly List<RendererFeature> _features = new();

    internal RenderSystem(GameHost host) { _host = host; }

    public IReadOnlyList<RendererFeature> Features => _features;
    public Dictionary<int, float> GlobalFloats { get; } = new();
    public Dictionary<int, Vector4> GlobalVectors { get; } = new();
    public Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f);

    public void AddFeature(RendererFeature feature)
    {
        if (_features.Contains(feature)) return;
        feature.Create();
        _features.Add(feature);
    }

    public void RemoveFeature(RendererFeature feature) => _features.Remove(feature);

    public T? GetFeature<T>() where T : RendererFeature => _features.OfType<T>().FirstOrDefault();

    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _drawOrder = new();
    private readonly Registry<MeshRenderer> _renderers = new();
    private readonly Registry<Light> _lights = new();
    private readonly RenderPassQueue _queue = new();

    internal void Register(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Unregister(Camera c) => _cameras.Remove(c);
    internal void Register(MeshRenderer r) => _renderers.Add(r);
    internal void Unregister(MeshRenderer r) => _renderers.Remove(r);
    internal void Register(Light l) => _lights.Add(l);
    internal void Unregister(Light l) => _lights.Remove(l);

    /// <summary>Mesh renderers that are enabled on active objects (kept as they are enabled and disabled, in no set order).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;

    /// <summary>Lights that are enabled on active objects, in no set order.</summary>
    public IReadOnlyList<Light> Lights => _lights.Items;

    /// <summary>The settings of the current quality level.</summary>
    public RenderQuality Quality => RenderQuality.Levels[Math.Clamp(_host.App.QualityLevel, 0, RenderQuality.Levels.Count - 1)];

    /// <summary>Active cameras in drawing order. The list is the system's own, refilled at each call.</summary>
    public List<Camera> Cameras()
    {
        _drawOrder.Clear();
        foreach (var c in _cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Insertion keeps equal depths in object order; there are only a few cameras.
            var i = _drawOrder.Count;
            while (i > 0 && Before(c, _drawOrder[i - 1])) i--;
            _drawOrder.Insert(i, c);
        }
        return _drawOrder;
    }

    private static bool Before(Camera a, Camera b) => a.Depth < b.Depth || (a.Depth == b.Depth && a.GameObject.Id < b.GameObject.Id);

    /// <summary>Asks every active feature for its passes for a camera and records them, in event order.</summary>
    public RenderContext RecordPasses(CameraData camera)
    {
        var context = new RenderContext();
        RecordPasses(camera, context);
        return context;
    }

    /// <summary>Records into a context the caller keeps from frame to frame (its earlier buffers are dropped).</summary>
    public void RecordPasses(CameraData camera, RenderContext context)
    {
        context.Reset();
        _queue.Clear();
        foreach (var f in _features)
        {
            if (!f.IsActive) continue;
            try { f.AddRenderPasses(_queue, camera); }
            catch (Exception ex) { _host.Log.Error($"Renderer feature '{f.Name}' failed: {ex.GetType().Name}: {ex.Message}"); }
        }
        _queue.SortByEvent();
        foreach (var pass in _queue.Passes)
        {
            context.CurrentEvent = pass.Event;
            try { pass.Execute(context, camera); }
            catch (Exception ex) { _host.Log.Error($"Render pass {pass.GetType().Name} failed: {ex.GetType().Name}: {ex.Message}"); }
        }
        _queue.Clear();
    }
}

/// <summary>A list with removal in constant time (the last item takes the removed one's place).</summary>
internal sealed class Registry<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out var i)) return;
        var last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _index[_items[i]] = i;
        }
        _items.RemoveAt(last);
    }
}
