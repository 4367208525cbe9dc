using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>A rectangle in canvas units: x grows right, y grows down, from the top-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public Rect Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);
    public override string ToString() => $"({X:0.#}, {Y:0.#}, {Width:0.#}x{Height:0.#})";
}

/// <summary>
/// Where a UI element sits inside its parent's rectangle. Anchors are fractions of the parent (0,0 top-left,
/// 1,1 bottom-right); the pivot is a fraction of the element; <see cref="AnchoredPosition"/> moves the pivot from
/// the anchor point and <see cref="SizeDelta"/> is the size beyond the anchors' span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Depth of the element in front of its canvas (drawn flat; kept for layouts that store it).</summary>
    public float AnchoredZ { get; set; }

    /// <summary>Scale of the element about its pivot (banners and pop-ups animate it).</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>The rectangle in canvas units, from the parent's rectangle (the canvas for a top element).</summary>
    public Rect WorldRect
    {
        get
        {
            var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
            // A canvas at the top of its tree is the whole canvas area.
            if (parent is null && GetComponent<Canvas>() is not null) return CanvasRect();
            var p = parent?.WorldRect ?? CanvasRect();
            var x0 = p.X + AnchorMin.X * p.Width;
            var x1 = p.X + AnchorMax.X * p.Width;
            var y0 = p.Y + AnchorMin.Y * p.Height;
            var y1 = p.Y + AnchorMax.Y * p.Height;
            var w = (x1 - x0) + SizeDelta.X;
            var h = (y1 - y0) + SizeDelta.Y;
            var px = x0 + (x1 - x0) * Pivot.X + AnchoredPosition.X;
            var py = y0 + (y1 - y0) * Pivot.Y + AnchoredPosition.Y;
            w *= Scale.X;
            h *= Scale.Y;
            return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        }
    }

    private Rect CanvasRect()
    {
        var canvas = GetComponent<Canvas>();
        return canvas?.CanvasSize is { } s ? new Rect(0, 0, s.X, s.Y) : new Rect(0, 0, Host.Screen.Width, Host.Screen.Height);
    }

    public Vector2 Size
    {
        get { var r = WorldRect; return new Vector2(r.Width, r.Height); }
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>A fixed size at an anchor point of the parent (the pivot follows the anchor).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a UI tree. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> its units are those of the
/// reference resolution, scaled to the window (blending width and height by <see cref="MatchWidthOrHeight"/>).
/// </summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public int SortOrder { get; set; }

    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
            var sw = Host.Screen.Width / ReferenceResolution.X;
            var sh = Host.Screen.Height / ReferenceResolution.Y;
            // Blend in log space so halving one side and doubling the other cancel out.
            var log = MathUtil.Lerp(MathF.Log2(sw), MathF.Log2(sh), MatchWidthOrHeight);
            return MathF.Pow(2f, log);
        }
    }

    public Vector2? CanvasSize
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Host.Screen.Width / s, Host.Screen.Height / s);
        }
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => Host.Ui.Register(this);
    protected override void OnDisable() => Host.Ui.Unregister(this);
}
