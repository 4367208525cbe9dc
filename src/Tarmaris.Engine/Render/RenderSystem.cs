using System.Numerics;

namespace Tarmaris.Engine;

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
