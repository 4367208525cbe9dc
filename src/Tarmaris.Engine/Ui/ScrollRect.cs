/*
 * Slides Content along one axis, picked by Vertical, by rewriting its anchored position. ScrollBy
 * keeps that position between minus the overflow and zero, then derives NormalizedPosition from
 * it.
 */
using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>Scrolls its content (a child rectangle) inside itself with the wheel or a drag.</summary>
public sealed class ScrollRect : Component
{
    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public float NormalizedPosition { get; private set; }

    public void ScrollBy(float units)
    {
        var view = GetComponent<RectTransform>();
        if (Content is null || view is null) return;
        var viewSize = Vertical ? view.WorldRect.Height : view.WorldRect.Width;
        var contentSize = Vertical ? Content.WorldRect.Height : Content.WorldRect.Width;
        // Content that fits the view gives 0, which pins it at the start.
        var range = MathF.Max(0f, contentSize - viewSize);
        var pos = Vertical ? Content.AnchoredPosition.Y : Content.AnchoredPosition.X;
        // Positive units scroll towards the end: content 500, view 300, position -150 and units 80
        // give -230, clamped to -200, so NormalizedPosition becomes 1.
        pos = Math.Clamp(pos - units, -range, 0f);
        Content.AnchoredPosition = Vertical ? Content.AnchoredPosition with { Y = pos } : Content.AnchoredPosition with { X = pos };
        NormalizedPosition = range > 0f ? -pos / range : 0f;
    }

    public void ScrollToTop()
    {
        if (Content is null) return;
        // Resets both axes, whereas ScrollBy leaves the other one alone.
        Content.AnchoredPosition = Vector2.Zero;
        NormalizedPosition = 0f;
    }
}
