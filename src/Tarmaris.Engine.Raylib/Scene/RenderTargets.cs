namespace Tarmaris.Engine.Raylib;

/// <summary>
/// Raylib render textures behind the engine's: one per <see cref="RenderTexture"/> (kept on its handle), a colour
/// target per window camera, and a pool of temporaries. Targets whose owner is gone are freed by <see cref="Sweep"/>.
/// </summary>
internal sealed class RenderTargets : IDisposable
{
    private sealed class Holder
    {
        public required RlRenderTexture Target;
        public required WeakReference<RenderTexture> Owner;
        public long SampledAt = -1;
        public long DrawnAt = -1;
    }

    private readonly List<Holder> _owned = new();
    private readonly Dictionary<Camera, RlRenderTexture> _cameraTargets = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int W, int H, FilterMode Filter, RlRenderTexture Target)> _freeTemps = new();
    private readonly List<RlRenderTexture> _rentedTemps = new();
    private readonly Dictionary<uint, FilterMode> _filters = new();

    /// <summary>The frame being drawn (the presenter counts them), for telling which textures were shown lately.</summary>
    public long Frame { get; set; }

    /// <summary>The target behind a render texture, noted as shown this frame (drawn on the window or a mesh).</summary>
    public RlRenderTexture For(RenderTexture rt)
    {
        var h = HolderOf(rt);
        h.SampledAt = Frame;
        return h.Target;
    }

    /// <summary>
    /// The target a camera draws into, or null when it need not be drawn this frame: its last picture is fewer than
    /// <paramref name="every"/> frames old, or nothing showed it last frame (a hidden minimap). A new one always is.
    /// </summary>
    public RlRenderTexture? ForCamera(RenderTexture rt, int every)
    {
        var h = HolderOf(rt);
        var due = h.DrawnAt < 0 || (h.SampledAt >= Frame - 1 && Frame - h.DrawnAt >= Math.Max(1, every));
        if (!due) return null;
        h.DrawnAt = Frame;
        return h.Target;
    }

    private Holder HolderOf(RenderTexture rt)
    {
        if (rt.PlatformHandle is Holder h) return h;
        var target = Create(rt.Width, rt.Height, FilterMode.Bilinear);
        var holder = new Holder { Target = target, Owner = new WeakReference<RenderTexture>(rt) };
        rt.PlatformHandle = holder;
        _owned.Add(holder);
        return holder;
    }

    /// <summary>The offscreen picture a window camera draws into before it is put on the window.</summary>
    public RlRenderTexture CameraColor(Camera camera, int width, int height)
    {
        if (_cameraTargets.TryGetValue(camera, out var t))
        {
            if (t.Texture.Width == width && t.Texture.Height == height) return t;
            RL.UnloadRenderTexture(t);
        }
        t = Create(width, height, FilterMode.Bilinear);
        _cameraTargets[camera] = t;
        return t;
    }

    public RlRenderTexture RentTemporary(int width, int height, FilterMode filter)
    {
        var i = _freeTemps.FindIndex(f => f.W == width && f.H == height && f.Filter == filter);
        RlRenderTexture t;
        if (i >= 0)
        {
            t = _freeTemps[i].Target;
            _freeTemps.RemoveAt(i);
        }
        else t = Create(width, height, filter);
        _rentedTemps.Add(t);
        return t;
    }

    public void ReturnTemporary(RlRenderTexture t)
    {
        var i = _rentedTemps.FindIndex(r => r.Id == t.Id);
        if (i < 0) return;
        _rentedTemps.RemoveAt(i);
        _freeTemps.Add((t.Texture.Width, t.Texture.Height, FilterOf(t), t));
    }

    private FilterMode FilterOf(RlRenderTexture t) => _filters.GetValueOrDefault(t.Id, FilterMode.Bilinear);

    private RlRenderTexture Create(int width, int height, FilterMode filter)
    {
        var t = RL.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        RL.SetTextureFilter(t.Texture, filter == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(t.Texture, Raylib_cs.TextureWrap.Clamp);
        _filters[t.Id] = filter;
        // A new target starts see-through rather than with whatever the driver left in it.
        RL.BeginTextureMode(t);
        RL.ClearBackground(new RlColor(0, 0, 0, 0));
        RL.EndTextureMode();
        return t;
    }

    /// <summary>Frees targets of render textures nobody holds any more and of removed cameras; trims the pool.</summary>
    public void Sweep()
    {
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            if (_owned[i].Owner.TryGetTarget(out _)) continue;
            Unload(_owned[i].Target);
            _owned.RemoveAt(i);
        }
        foreach (var cam in _cameraTargets.Keys.ToArray())
        {
            if (cam.IsDestroyed || cam.GameObject.IsDestroyed || cam.TargetTexture is not null)
            {
                Unload(_cameraTargets[cam]);
                _cameraTargets.Remove(cam);
            }
        }
        while (_freeTemps.Count > 8)
        {
            Unload(_freeTemps[0].Target);
            _freeTemps.RemoveAt(0);
        }
    }

    private void Unload(RlRenderTexture t)
    {
        _filters.Remove(t.Id);
        RL.UnloadRenderTexture(t);
    }

    public void Dispose()
    {
        foreach (var h in _owned)
        {
            RL.UnloadRenderTexture(h.Target);
            if (h.Owner.TryGetTarget(out var rt) && rt.PlatformHandle == h) rt.PlatformHandle = null;
        }
        _owned.Clear();
        foreach (var t in _cameraTargets.Values) RL.UnloadRenderTexture(t);
        _cameraTargets.Clear();
        foreach (var f in _freeTemps) RL.UnloadRenderTexture(f.Target);
        _freeTemps.Clear();
        foreach (var t in _rentedTemps) RL.UnloadRenderTexture(t);
        _rentedTemps.Clear();
        _filters.Clear();
    }
}
