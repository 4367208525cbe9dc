using System.Numerics;

namespace Tarmaris.Engine;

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
