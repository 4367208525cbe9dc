using System.Numerics;

namespace Tarmaris.Engine;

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
