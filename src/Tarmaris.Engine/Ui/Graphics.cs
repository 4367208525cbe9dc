using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>Something drawn on a canvas. With <see cref="RaycastTarget"/> it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Opacity multiplied down the tree by <see cref="CanvasGroup"/>s.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = Color.A;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
            return a;
        }
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }
}

/// <summary>Fades or blocks a whole subtree of UI.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

public enum ImageShape { Rectangle, RoundedRectangle, Circle, Ring }
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A coloured shape or picture. <see cref="FillAmount"/> draws a part of it (bars, rings).</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius in canvas units for rounded rectangles.</summary>
    public float CornerRadius { get; set; } = 12f;

    /// <summary>Ring thickness in canvas units.</summary>
    public float RingThickness { get; set; } = 8f;

    /// <summary>A picture by name: an icon the window draws from shapes, or a texture (render textures too).</summary>
    public string? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 to 1; values outside are clamped (NaN reads as 0).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>A render texture shown in the image (minimap, car view).</summary>
    public RenderTexture? Texture { get; set; }

    /// <summary>Degrees the picture is turned about its centre (the prize wheel).</summary>
    public float Rotation { get; set; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Plain text (never markup). Long text wraps inside the box; with <see cref="ShrinkToFit"/> it also shrinks
/// down to <see cref="MinFontSize"/> so it never overflows.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public Text() { RaycastTarget = false; }

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public float FontSize { get; set; } = 24f;
    public float MinFontSize { get; set; } = 10f;
    public bool Bold { get; set; }
    public bool Wrap { get; set; } = true;
    public bool ShrinkToFit { get; set; } = true;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Canvas units between glyph rows as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public override string ToString() => $"Text '{_value}' on {GameObject.Name}";
}

/// <summary>A raw picture from a render texture (kept apart from images for the minimap's view).</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}

/// <summary>Clips its children to its own rectangle (scroll views).</summary>
public sealed class Mask : Component;

/// <summary>Arranges children in a column (vertical) or a row.</summary>
public class LayoutGroup : Component
{
    public float Spacing { get; set; } = 8f;
    public float PaddingLeft { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingBottom { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Stretches children across the group (width in a column, height in a row).</summary>
    public bool ExpandCrossAxis { get; set; } = true;

    /// <summary>Grows the group itself along its main axis to fit the children (scroll contents).</summary>
    public bool FitContent { get; set; }

    protected override void LateUpdate() => Arrange();

    /// <summary>Places the active children one after another; runs every frame after the per-frame steps.</summary>
    public void Arrange()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var offset = Vertical ? PaddingTop : PaddingLeft;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var c = child.GameObject.GetComponent<RectTransform>();
            if (c is null) continue;
            if (Vertical)
            {
                c.AnchorMin = new Vector2(ExpandCrossAxis ? 0f : 0.5f, 0f);
                c.AnchorMax = new Vector2(ExpandCrossAxis ? 1f : 0.5f, 0f);
                c.Pivot = new Vector2(0.5f, 0f);
                var h = c.SizeDelta.Y;
                c.SizeDelta = new Vector2(ExpandCrossAxis ? -(PaddingLeft + PaddingRight) : c.SizeDelta.X, h);
                c.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) * 0.5f, offset);
                offset += h * c.Scale.Y + Spacing;
            }
            else
            {
                c.AnchorMin = new Vector2(0f, ExpandCrossAxis ? 0f : 0.5f);
                c.AnchorMax = new Vector2(0f, ExpandCrossAxis ? 1f : 0.5f);
                c.Pivot = new Vector2(0f, 0.5f);
                var w = c.SizeDelta.X;
                c.SizeDelta = new Vector2(w, ExpandCrossAxis ? -(PaddingTop + PaddingBottom) : c.SizeDelta.Y);
                c.AnchoredPosition = new Vector2(offset, (PaddingTop - PaddingBottom) * 0.5f);
                offset += w * c.Scale.X + Spacing;
            }
        }
        if (!FitContent) return;
        var total = offset - Spacing + (Vertical ? PaddingBottom : PaddingRight);
        if (Vertical) rt.SizeDelta = new Vector2(rt.SizeDelta.X, MathF.Max(0f, total));
        else rt.SizeDelta = new Vector2(MathF.Max(0f, total), rt.SizeDelta.Y);
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    public VerticalLayoutGroup() { Vertical = true; }
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public HorizontalLayoutGroup() { Vertical = false; }
}
