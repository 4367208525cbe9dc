using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.Minimap;

/// <summary>
/// A map view on the UI: shows the picture of one <see cref="MinimapCamera"/> at a time in its raw image, draws the
/// map items and the routes over it, and reports clicks, drags and hovering as ground points. Put it on an object
/// with a <see cref="RawImage"/> (and a <see cref="Mask"/> so icons at the edge are clipped).
/// </summary>
public sealed class MinimapRenderer : Component
{
    private const float DragThreshold = 8f;

    private readonly Dictionary<MapItem, Image> _icons = new();
    private readonly List<MapItem> _gone = new();
    private readonly List<Image> _segments = new();
    private MinimapCamera? _shown;
    private Transform? _itemLayer;
    private Transform? _routeLayer;
    private bool _pressed;
    private bool _dragging;
    private Vector2 _pressScreen;
    private Vector3 _pressWorld;
    private bool _wasOver;

    public RawImage? View { get; set; }

    /// <summary>The view's colour while no camera picture is shown.</summary>
    public static readonly Color NoPicture = new(0.08f, 0.1f, 0.14f, 0.9f);

    /// <summary>The camera whose picture is shown; null once it is removed.</summary>
    public MinimapCamera? ShownCamera => Exists(_shown) ? _shown : null;

    public UiEvent<MapClick> Clicked { get; } = new();
    public UiEvent<MapDrag> Dragged { get; } = new();
    public UiEvent<MapHover> Hovered { get; } = new();

    public bool ShowItems { get; set; } = true;
    public bool ShowRoutes { get; set; } = true;

    /// <summary>Height of the ground the clicks land on.</summary>
    public float GroundHeight { get; set; }

    protected override void Awake()
    {
        View ??= GetComponent<RawImage>() ?? GameObject.AddComponent<RawImage>();
        _routeLayer = Layer("Route Layer");
        _itemLayer = Layer("Item Layer");
    }

    private Transform Layer(string name)
    {
        var go = Host.CreateObject(name, Transform);
        go.AddComponent<RectTransform>().Stretch();
        return go.Transform;
    }

    protected override void OnEnable()
    {
        ShownCamera?.AddViewer(this);
    }

    protected override void OnDisable()
    {
        ShownCamera?.RemoveViewer(this);
        _pressed = _dragging = false;
    }

    /// <summary>Shows the picture of <paramref name="camera"/> (null shows nothing); only shown cameras draw.</summary>
    public void Show(MinimapCamera? camera)
    {
        if (_shown == camera && camera is not null) return;
        ShownCamera?.RemoveViewer(this);
        _shown = camera;
        if (View is not null) View.Texture = camera?.Texture;
        if (camera is not null && IsActiveAndEnabled) camera.AddViewer(this);
    }

    // --- view <-> world --------------------------------------------------------------------------

    /// <summary>The view's rectangle in window pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var rt = GetComponent<RectTransform>();
            if (rt is null) return default;
            var scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
            return rt.WorldRect.Scaled(scale);
        }
    }

    /// <summary>A window position as a place in the view (0,0 top-left to 1,1 bottom-right); null outside it.</summary>
    public Vector2? ScreenToView(Vector2 screen)
    {
        var r = ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f || !r.Contains(screen)) return null;
        return new Vector2((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height);
    }

    /// <summary>The ground point at a place in the view; the origin when no camera is shown.</summary>
    public Vector3 ViewToWorld(Vector2 view) => ShownCamera?.ViewToWorld(view, GroundHeight) ?? Vector3.Zero;

    /// <summary>The window position of a ground point seen in the view.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var v = ShownCamera?.WorldToView(world) ?? new Vector2(0.5f, 0.5f);
        var r = ScreenRect;
        return new Vector2(r.X + v.X * r.Width, r.Y + v.Y * r.Height);
    }

    /// <summary>The topmost item drawn under a place in the view, if any.</summary>
    public MapItem? ItemAt(Vector2 view)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || !ShowItems) return null;
        var size = rt.WorldRect;
        MapItem? best = null;
        foreach (var (item, icon) in _icons)
        {
            if (!Exists(item) || !icon.GameObject.ActiveSelf) continue;
            var at = ShownCamera?.WorldToView(item.Transform.Position) ?? default;
            var half = item.DrawnSize / 2f;
            var dx = MathF.Abs(at.X - view.X) * size.Width;
            var dy = MathF.Abs(at.Y - view.Y) * size.Height;
            if (dx <= half.X && dy <= half.Y && (best is null || item.Order >= best.Order)) best = item;
        }
        return best;
    }

    // --- pointer ---------------------------------------------------------------------------------

    protected override void Update()
    {
        if (ShownCamera is null) return;
        var pointer = Input.PointerPosition;
        var view = ScreenToView(pointer);
        var over = view is not null && IsTopmost(pointer);
        if (over)
        {
            var world = ViewToWorld(view!.Value);
            Hovered.Invoke(new MapHover(true, world, ItemAt(view.Value)), Host);
            if (Input.GetMouseButtonDown(0))
            {
                _pressed = true;
                _dragging = false;
                _pressScreen = pointer;
                _pressWorld = world;
            }
        }
        else if (_wasOver)
        {
            Hovered.Invoke(new MapHover(false, Vector3.Zero, null), Host);
        }
        _wasOver = over;

        if (!_pressed) return;
        if (Input.GetMouseButton(0))
        {
            if (!_dragging && Vector2.Distance(pointer, _pressScreen) >= DragThreshold) _dragging = true;
            if (_dragging) Dragged.Invoke(new MapDrag(_pressWorld, PointerWorld(pointer)), Host);
        }
        else
        {
            _pressed = false;
            if (!_dragging && over) Clicked.Invoke(new MapClick(ViewToWorld(view!.Value), ItemAt(view.Value)), Host);
            _dragging = false;
        }
    }

    private Vector3 PointerWorld(Vector2 pointer)
    {
        // Off the view while dragging, the point is read along the view's edge.
        var r = ScreenRect;
        var v = new Vector2(MathUtil.Clamp01((pointer.X - r.X) / MathF.Max(1f, r.Width)), MathUtil.Clamp01((pointer.Y - r.Y) / MathF.Max(1f, r.Height)));
        return ViewToWorld(v);
    }

    private bool IsTopmost(Vector2 pointer)
    {
        // Another panel drawn over the map takes the pointer.
        var hit = Host.Ui.HitTest(pointer);
        return hit is not null && hit.Transform.IsChildOf(Transform);
    }

    // --- drawing ---------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        var cam = ShownCamera;
        if (View is not null)
        {
            if (View.Texture != cam?.Texture) View.Texture = cam?.Texture;
            // With no picture yet the view is a dark screen, not a white card.
            View.Color = View.Texture is null ? NoPicture : Color.White;
        }
        LayoutItems(cam);
        LayoutRoutes(cam);
    }

    private void LayoutItems(MinimapCamera? cam)
    {
        var items = MinimapService.For(Host).Items;
        // Found without a query: this runs every frame.
        foreach (var k in _icons.Keys)
            if (!Exists(k) || !k.IsActiveAndEnabled) _gone.Add(k);
        foreach (var gone in _gone)
        {
            Host.Destroy(_icons[gone].GameObject);
            _icons.Remove(gone);
        }
        _gone.Clear();
        for (var n = 0; n < items.Count; n++)
        {
            var item = items[n];
            if (!_icons.TryGetValue(item, out var icon)) _icons[item] = icon = MakeIcon(item);
            var show = ShowItems && cam is not null;
            Vector2 at = default;
            if (show)
            {
                at = cam!.WorldToView(item.Transform.Position);
                var inside = at.X is >= 0f and <= 1f && at.Y is >= 0f and <= 1f;
                if (!inside && item.ClampToEdge) at = new Vector2(MathUtil.Clamp01(at.X), MathUtil.Clamp01(at.Y));
                else if (!inside) show = false;
            }
            if (icon.GameObject.ActiveSelf != show) icon.GameObject.SetActive(show);
            if (!show) continue;
            icon.Rect.Place(at, item.DrawnSize);
            icon.Rect.Pivot = new Vector2(0.5f, 0.5f);
            icon.Color = item.Color;
            icon.Shape = item.Shape;
            icon.Sprite = item.Sprite;
            icon.Rotation = item.RotateWithObject ? -Heading(item.Transform, cam!) : 0f;
        }
    }

    private Image MakeIcon(MapItem item)
    {
        var go = Host.CreateObject($"Icon {item.Name}", _itemLayer);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Image>(i => { i.RaycastTarget = false; i.Shape = item.Shape; });
    }

    /// <summary>Degrees clockwise on the view from "up" to the object's heading, as the camera draws it.</summary>
    private static float Heading(Transform t, MinimapCamera cam)
    {
        var a = cam.WorldToView(t.Position);
        var b = cam.WorldToView(t.Position + t.Forward.FlatDirection() * 10f);
        return MathF.Atan2(b.X - a.X, -(b.Y - a.Y)) * MathUtil.Rad2Deg;
    }

    private void LayoutRoutes(MinimapCamera? cam)
    {
        var used = 0;
        var rt = GetComponent<RectTransform>();
        if (cam is not null && ShowRoutes && rt is not null)
        {
            var size = rt.WorldRect;
            var routes = MinimapService.For(Host).Routes;
            for (var r = 0; r < routes.Count; r++)
            {
                var route = routes[r];
                if (!route.IsShown || route.Points.Count < 2) continue;
                var pts = route.Points;
                for (var i = 0; i + 1 < pts.Count; i++)
                {
                    var a = cam.WorldToView(pts[i]);
                    var b = cam.WorldToView(pts[i + 1]);
                    if (Outside(a, b)) continue;
                    var pa = new Vector2(a.X * size.Width, a.Y * size.Height);
                    var pb = new Vector2(b.X * size.Width, b.Y * size.Height);
                    var length = Vector2.Distance(pa, pb);
                    if (length < 0.5f) continue;
                    var seg = Segment(used++);
                    seg.Color = route.Color;
                    seg.Rect.AnchorMin = seg.Rect.AnchorMax = Vector2.Zero;
                    seg.Rect.Pivot = new Vector2(0.5f, 0.5f);
                    // The segment's length runs along its width; the cap of the line width hides the joints.
                    seg.Rect.SizeDelta = new Vector2(length + route.Width, route.Width);
                    seg.Rect.AnchoredPosition = (pa + pb) / 2f;
                    seg.Rotation = -MathF.Atan2(pb.Y - pa.Y, pb.X - pa.X) * MathUtil.Rad2Deg;
                }
            }
        }
        for (var i = used; i < _segments.Count; i++)
            if (_segments[i].GameObject.ActiveSelf) _segments[i].GameObject.SetActive(false);
    }

    private static bool Outside(Vector2 a, Vector2 b) =>
        (a.X < 0f && b.X < 0f) || (a.X > 1f && b.X > 1f) || (a.Y < 0f && b.Y < 0f) || (a.Y > 1f && b.Y > 1f);

    private Image Segment(int index)
    {
        while (_segments.Count <= index)
        {
            var go = Host.CreateObject($"Route Segment {_segments.Count}", _routeLayer);
            go.AddComponent<RectTransform>();
            _segments.Add(go.AddComponent<Image>(i => { i.RaycastTarget = false; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 3f; }));
        }
        var seg = _segments[index];
        if (!seg.GameObject.ActiveSelf) seg.GameObject.SetActive(true);
        return seg;
    }

    /// <summary>Route segments drawn in the last frame.</summary>
    public int RouteSegmentsDrawn => _segments.Count(s => s.GameObject.ActiveSelf);

    /// <summary>The icon drawn for <paramref name="item"/>, if it is in view.</summary>
    public Image? IconOf(MapItem item) => _icons.TryGetValue(item, out var i) && i.GameObject.ActiveSelf ? i : null;
}
