namespace Tarmaris.Engine.Raylib;

/// <summary>Lays out and draws plain text inside a rectangle; layouts are kept while the text and box stay the same.</summary>
internal sealed class TextDrawer
{
    private const int MaxCached = 4096;
    private readonly FontCache _fonts;
    private readonly Dictionary<(string, int, int, TextStyle), TextLayoutResult> _layouts = new();

    public TextDrawer(FontCache fonts) { _fonts = fonts; }

    public TextLayoutResult Layout(string text, Rect box, TextStyle style)
    {
        _fonts.Require(text);
        var key = (text, (int)MathF.Round(box.Width), (int)MathF.Round(box.Height), style);
        return _layouts.TryGetValue(key, out var cached) ? cached : Fit(key, style);
    }

    // Apart from Layout, so the measuring closure is made only when a layout is new.
    private TextLayoutResult Fit((string Text, int Width, int Height, TextStyle Style) key, TextStyle style)
    {
        if (_layouts.Count >= MaxCached) _layouts.Clear();
        var px = Math.Max(1, (int)MathF.Round(style.PixelSize));
        var min = Math.Max(1, (int)MathF.Round(style.MinPixelSize));
        var bold = style.Bold;
        var result = TextLayout.Fit(key.Text, key.Width, key.Height, px, min, style.Wrap, style.Shrink, style.LineSpacing,
            (s, size) => _fonts.Get(bold, size).Measure(s, size));
        _layouts[key] = result;
        return result;
    }

    public float Measure(string text, int pixelSize, bool bold)
    {
        _fonts.Require(text);
        return _fonts.Get(bold, pixelSize).Measure(text, pixelSize);
    }

    /// <summary>Draws text fitted to the box; under a rotated parent the whole block turns with it.</summary>
    public void Draw(ShapeDrawer batch, string text, Rect box, TextStyle style, Color color, in Affine2 map)
    {
        if (text.Length == 0 || color.A <= 0.002f || box.Width <= 0f || box.Height <= 0f) return;
        var layout = Layout(text, box, style);
        if (layout.Lines.Count == 0) return;
        var atlas = _fonts.Get(style.Bold, layout.PixelSize);
        var tint = color.ToRl();
        var (hAlign, vAlign) = Split(style.Alignment);
        var top = vAlign switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - layout.Height) * 0.5f,
            _ => box.YMax - layout.Height,
        };
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.Length == 0) continue;
            var w = atlas.Measure(line, layout.PixelSize);
            var x = hAlign switch
            {
                0 => box.X,
                1 => box.X + (box.Width - w) * 0.5f,
                _ => box.XMax - w,
            };
            DrawLine(batch, atlas, line, new System.Numerics.Vector2(x, top + i * layout.LineAdvance), layout.PixelSize, tint, map);
        }
    }

    /// <summary>One line at a top-left position (input fields and the immediate-mode GUI place their own).</summary>
    public static void DrawLine(ShapeDrawer batch, FontAtlas atlas, string line, System.Numerics.Vector2 topLeft, int pixelSize, RlColor tint, in Affine2 map)
    {
        // Whole pixels keep glyphs sharp.
        if (map.IsIdentity) batch.DrawText(atlas, line, new(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), pixelSize, tint, 0f);
        else batch.DrawText(atlas, line, map.Apply(topLeft), pixelSize, tint, map.AngleCw);
    }

    /// <summary>The atlas for a line of <paramref name="text"/>, holding all its letters.</summary>
    public FontAtlas Atlas(bool bold, int pixelSize, string text)
    {
        _fonts.Require(text);
        return _fonts.Get(bold, pixelSize);
    }

    /// <summary>Horizontal (0 left, 1 centre, 2 right) and vertical (0 top, 1 middle, 2 bottom) parts of an anchor.</summary>
    public static (int H, int V) Split(TextAnchor a) => ((int)a % 3, (int)a / 3);
}
