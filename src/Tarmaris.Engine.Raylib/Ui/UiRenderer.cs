/*
 * Walks the transform tree of each active canvas and turns its graphics into shape and text draws
 * in window pixels. Draw first records which selectable tints which image, then Walk carries the
 * scale, the turning map and the disabled state down the tree, while the drawing methods build a
 * ShapeSpec or TextStyle from them. Tinted reads that record, so it has to be filled before the
 * walk. Masks and input fields clip through a stack of scissor rectangles, where each push is
 * paired with a pop in a finally block.
 */
using System.Numerics;

namespace Tarmaris.Engine.Raylib;

/// <summary>
/// Draws the UI model: every canvas in order, each tree depth first in child order, scaled by the canvas.
/// Per object: its images, raw images and texts, then input and dropdown captions, then its children
/// (clipped to it when it has a <see cref="Mask"/>, turned with it when its image is rotated).
/// </summary>
internal sealed class UiRenderer
{
    /// <summary>Dims what sits inside an unusable control besides its own target graphic (labels, icons).</summary>
    private static readonly Color DisabledContent = new(0.8f, 0.8f, 0.8f, 0.55f);

    private readonly ShapeDrawer _shapes;
    private readonly TextDrawer _text;
    private readonly RenderTargets _targets;
    /// <summary>
    /// Target image to the control that tints it, matched by reference and rebuilt for each canvas.
    /// </summary>
    private readonly Dictionary<Image, Selectable> _tinted = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Each entry is already cut to the one beneath it, so the last is the clip in force.
    /// </summary>
    private readonly List<Rect> _scissors = new();
    private readonly List<Selectable> _selectables = new();
    /// <summary>
    /// Taken once per Draw; it drives the caret's blinking.
    /// </summary>
    private float _time;

    public UiRenderer(ShapeDrawer shapes, TextDrawer text, RenderTargets targets)
    {
        _shapes = shapes;
        _text = text;
        _targets = targets;
    }

    public void Draw(GameHost host)
    {
        _time = host.Time.UnscaledTime;
        foreach (var canvas in host.Ui.Canvases())
        {
            if (!canvas.IsActiveAndEnabled) continue;
            _tinted.Clear();
            canvas.GameObject.GetComponentsInChildren(_selectables);
            // If two controls share a target graphic, the later one in the list tints it.
            foreach (var s in _selectables)
                if (s.TargetGraphic is { } g) _tinted[g] = s;
            Walk(canvas.Transform, canvas.ScaleFactor, Affine2.Identity, disabled: false);
        }
        _shapes.End();
        _scissors.Clear();
        _selectables.Clear();
    }

    private void Walk(Transform t, float scale, Affine2 map, bool disabled)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        // An all but transparent group hides its whole subtree, since the children are not visited
        // either.
        if (go.GetComponent<CanvasGroup>() is { Alpha: <= 0.001f }) return;
        var rt = go.GetComponent<RectTransform>();
        var rect = rt?.WorldRect.Scaled(scale) ?? default;
        // The flag is only ever switched on going down, so a usable control inside an unusable one
        // is still dimmed. It is passed by value, so siblings are not affected.
        if (go.GetComponent<Selectable>() is { } sel && sel.Enabled && !sel.IsUsable) disabled = true;

        // A rotated image turns itself and everything under it about its centre.
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Image { Rotation: not 0f } turned && turned.Enabled && rt is not null)
            {
                // Positive rotation is counter-clockwise on screen, as the game's layouts expect.
                map = map.RotatedAbout(rect.Center, -turned.Rotation);
                // Only the first enabled rotated image counts; a second one on the same object
                // adds no further turn.
                break;
            }

        // Without a RectTransform the object draws nothing itself, but its children are still
        // walked. Components draw in list order, so a later one covers an earlier one.
        if (rt is not null)
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not Component { Enabled: true }) continue;
                switch (c)
                {
                    case Image img: DrawImage(img, rect, scale, map, disabled); break;
                    case RawImage raw: DrawRaw(raw, rect, map, disabled); break;
                    case Text text: DrawText(text, rect, scale, map, disabled); break;
                    case InputField field: DrawInput(field, rect, scale, map); break;
                    case Dropdown dd: DrawDropdown(dd, rect, scale, map); break;
                }
            }
        }

        if (t.ChildCount == 0) return;
        var masked = rt is not null && go.GetComponent<Mask>() is { Enabled: true };
        // Pushed after the object's own components, so the mask clips its children but not its own
        // graphics. A scissor is an upright rectangle, so a turned mask clips to the bounds of its
        // turned area.
        if (masked) PushScissor(map.Bounds(rect));
        try
        {
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), scale, map, disabled);
        }
        finally
        {
            if (masked) PopScissor();
        }
    }

    private Color Tinted(Graphic g, bool disabled)
    {
        var c = g.Color with { A = g.EffectiveAlpha };
        // A control's target graphic takes the state tint instead of DisabledContent, so it is not
        // dimmed twice.
        if (g is Image img && _tinted.TryGetValue(img, out var sel) && sel.Enabled) return c.Multiply(sel.StateTint);
        return disabled ? c.Multiply(DisabledContent) : c;
    }

    private void DrawImage(Image img, Rect rect, float scale, in Affine2 map, bool disabled)
    {
        var color = Tinted(img, disabled);
        if (color.A <= 0.002f) return;
        var spec = Spec(rect, map, color);
        // The rect is already in scaled pixels; lengths read from the image itself still need the
        // canvas scale.
        spec.Radius = img.CornerRadius * scale;
        spec.Thickness = img.RingThickness * scale;
        spec.Fill = img.FillMethod;
        spec.FillAmount = img.FillAmount;
        spec.AngleCw = map.AngleCw;
        // A texture wins over a sprite name, and a name Icons does not know falls back to the
        // plain shape.
        if (img.Texture is { } tex)
        {
            spec.Texture = _targets.For(tex).Texture;
            spec.Code = ShapeSpec.CodeOf(img.Shape);
        }
        else if (Icons.TryGetId(img.Sprite, out var icon)) spec.Code = ShapeSpec.IconBase + icon;
        else spec.Code = ShapeSpec.CodeOf(img.Shape);
        _shapes.Draw(spec);
    }

    private void DrawRaw(RawImage raw, Rect rect, in Affine2 map, bool disabled)
    {
        var color = Tinted(raw, disabled);
        if (color.A <= 0.002f) return;
        var spec = Spec(rect, map, color);
        spec.Code = ShapeSpec.Rectangle;
        if (raw.Texture is { } tex)
        {
            spec.Texture = _targets.For(tex).Texture;
            var uv = raw.UvRect;
            spec.UvRect = new Vector4(uv.X, uv.Y, uv.Width, uv.Height);
        }
        _shapes.Draw(spec);
    }

    /// <summary>
    /// Only the centre goes through the map; the size stays unturned and the angle travels
    /// separately. FillAmount is set because its default of zero would hide a filled shape.
    /// </summary>
    private static ShapeSpec Spec(Rect rect, in Affine2 map, Color color) => new()
    {
        Center = map.Apply(rect.Center),
        Size = new Vector2(rect.Width, rect.Height),
        AngleCw = map.AngleCw,
        Color = color,
        FillAmount = 1f,
    };

    private void DrawText(Text text, Rect rect, float scale, in Affine2 map, bool disabled)
    {
        if (text.Value.Length == 0) return;
        var color = Tinted(text, disabled);
        if (color.A <= 0.002f) return;
        // LineSpacing is a multiplier of the font size, so unlike the sizes it is not scaled.
        var style = new TextStyle(text.FontSize * scale, text.MinFontSize * scale, text.Bold, text.Wrap, text.ShrinkToFit, text.Alignment, text.LineSpacing);
        _text.Draw(_shapes, text.Value, rect, style, color, map);
    }

    /// <summary>
    /// Multiplies the alphas of the groups from this object up to the root: 0.5 inside 0.8 gives
    /// 0.4. Input and dropdown captions need it because their colours do not come through Tinted.
    /// </summary>
    private static float GroupAlpha(Transform t)
    {
        var a = 1f;
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
        return a;
    }

    private void DrawInput(InputField field, Rect rect, float scale, in Affine2 map)
    {
        var alpha = GroupAlpha(field.Transform) * (field.IsUsable ? 1f : 0.55f);
        var pad = 12f * scale;
        var inner = new Rect(rect.X + pad, rect.Y, MathF.Max(0f, rect.Width - pad * 2f), rect.Height);
        // Whole pixels, at most 80% of the box height: a 40 pixel font in a field 30 high is drawn
        // at 24.
        var px = Math.Max(1, (int)MathF.Round(MathF.Min(field.FontSize * scale, rect.Height * 0.8f)));
        var showPlaceholder = field.Text.Length == 0;
        var value = showPlaceholder ? field.Placeholder : field.DisplayText;
        var color = field.TextColor;
        color = color with { A = color.A * alpha * (showPlaceholder ? 0.45f : 1f) };

        if (field.IsFocused)
        {
            var outline = Spec(rect, map, field.TextColor with { A = 0.45f * alpha });
            outline.Code = ShapeSpec.RoundedOutline;
            outline.Radius = (field.TargetGraphic?.CornerRadius ?? 10f) * scale;
            outline.Thickness = MathF.Max(1.5f, 2f * scale);
            _shapes.Draw(outline);
        }

        // Measuring and drawing share this atlas and size, so the caret and selection line up with
        // the letters.
        var atlas = _text.Atlas(false, px, value);
        var caretRoom = field.IsFocused ? 3f * scale : 0f;
        var caretAt = showPlaceholder ? 0 : Math.Clamp(field.CaretPosition, 0, value.Length);
        float Upto(int i) => i <= 0 ? 0f : atlas.Measure(value[..Math.Min(i, value.Length)], px);
        // If this is 120, with 3 of caret room and an inner box 100 wide, the text starts 23 to
        // the left of the box.
        var toCaret = Upto(caretAt);
        // Past the end of the box the text scrolls so the caret stays in view.
        var x = toCaret + caretRoom > inner.Width && !showPlaceholder ? inner.XMax - toCaret - caretRoom : inner.X;
        var y = inner.Y + (inner.Height - px) * 0.5f;
        // Scrolled text runs out past the left edge, so it is clipped to the padded box; the focus
        // outline is drawn before this and stays whole.
        PushScissor(map.Bounds(inner));
        try
        {
            var (selStart, selLength) = field.Selection;
            // Drawn before the text so the letters lie over the mark; its position starts from x,
            // so it scrolls with them.
            if (field.IsFocused && !showPlaceholder && selLength > 0)
            {
                var a = Upto(selStart);
                var mark = Spec(new Rect(x + a, y - px * 0.05f, Upto(selStart + selLength) - a, px * 1.1f), map, field.TextColor with { A = 0.3f * alpha });
                mark.Code = ShapeSpec.Rectangle;
                _shapes.Draw(mark);
            }
            if (value.Length > 0) TextDrawer.DrawLine(_shapes, atlas, value, new Vector2(x, y), px, color.ToRl(), map);
            // Shown for the first 0.6 of every 1.05: at time 2.5 the remainder is 0.4 and the
            // caret shows, at 1.8 it is 0.75 and hidden.
            if (field.IsFocused && _time % 1.05f < 0.6f)
            {
                var caretX = showPlaceholder ? inner.X : x + toCaret + 1f;
                var caret = Spec(new Rect(caretX, y - px * 0.05f, MathF.Max(1.5f, 2f * scale), px * 1.1f), map, field.TextColor with { A = alpha });
                caret.Code = ShapeSpec.Rectangle;
                _shapes.Draw(caret);
            }
        }
        finally { PopScissor(); }
    }

    private void DrawDropdown(Dropdown dd, Rect rect, float scale, in Affine2 map)
    {
        var alpha = GroupAlpha(dd.Transform) * (dd.IsUsable ? 1f : 0.55f);
        var pad = 14f * scale;
        var arrow = MathF.Min(rect.Height * 0.42f, 22f * scale);
        // Three pads: left of the caption, between caption and arrow, and right of the arrow. At
        // scale 1 a 200 by 40 box has a 16.8 arrow and leaves 141.2 for the caption.
        var box = new Rect(rect.X + pad, rect.Y, MathF.Max(0f, rect.Width - pad * 3f - arrow), rect.Height);
        var px = MathF.Min(21f * scale, rect.Height * 0.5f);
        var icon = Spec(new Rect(rect.XMax - pad - arrow, rect.Center.Y - arrow * 0.5f, arrow, arrow), map, new Color(1f, 1f, 1f, 0.8f * alpha));
        Icons.TryGetId("icon:arrow-right", out var id);
        icon.Code = ShapeSpec.IconBase + id;
        // The arrow points down: the list opens below.
        icon.AngleCw = map.AngleCw + 90f;
        _shapes.Draw(icon);
        // The minimum is capped at px, so in a low box the two are equal and the caption is cut
        // rather than shrunk.
        var style = new TextStyle(px, MathF.Min(px, 12f * scale), false, false, true, TextAnchor.MiddleLeft, 1.15f);
        _text.Draw(_shapes, dd.CaptionText, box, style, new Color(1f, 1f, 1f, alpha), map);
    }

    private void PushScissor(Rect r)
    {
        if (_scissors.Count > 0)
        {
            var o = _scissors[^1];
            var x0 = MathF.Max(o.X, r.X);
            var y0 = MathF.Max(o.Y, r.Y);
            var x1 = MathF.Min(o.XMax, r.XMax);
            var y1 = MathF.Min(o.YMax, r.YMax);
            // Rectangles that do not overlap give a size of zero, not a negative one, so
            // everything inside is clipped away.
            r = new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        _scissors.Add(r);
        Apply(r);
    }

    private void PopScissor()
    {
        _scissors.RemoveAt(_scissors.Count - 1);
        // The enclosing clip has to be set again, since raylib holds a single scissor rectangle
        // and not a stack.
        if (_scissors.Count > 0) Apply(_scissors[^1]);
        else
        {
            Rlgl.DrawRenderBatchActive();
            RL.EndScissorMode();
        }
    }

    private static void Apply(Rect r)
    {
        // The scissor applies when a batch is drawn, not when it is filled, so shapes already
        // batched must go out under the old clip first.
        Rlgl.DrawRenderBatchActive();
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        // Rounded outwards so partly covered pixels are kept: 10.4 to 20.2 becomes a start of 10
        // and a width of 11.
        RL.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }
}
