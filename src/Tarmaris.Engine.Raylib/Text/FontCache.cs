using System.Text;

namespace Tarmaris.Engine.Raylib;

/// <summary>One font at one pixel size: raylib's atlas and the glyph advances for measuring without a native call.</summary>
internal sealed class FontAtlas
{
    private readonly Dictionary<int, float> _advances = new();
    private readonly float _fallback;
    private readonly int _baseSize;

    public unsafe FontAtlas(RlFont font, int pixelSize)
    {
        Font = font;
        PixelSize = pixelSize;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
        }
        _fallback = _advances.TryGetValue('?', out var q) ? q : pixelSize * 0.5f;
        // Advances are in the atlas's own pixels; other sizes scale from it as raylib draws them.
        _baseSize = font.BaseSize > 0 ? font.BaseSize : pixelSize;
    }

    public RlFont Font { get; }
    public int PixelSize { get; }

    /// <summary>Width of the text drawn at <paramref name="pixelSize"/> with this atlas.</summary>
    public float Measure(string text, int pixelSize)
    {
        var w = 0f;
        foreach (var rune in text.EnumerateRunes())
            w += _advances.TryGetValue(rune.Value, out var a) ? a : _fallback;
        return w * pixelSize / _baseSize;
    }
}

/// <summary>
/// The shipped font (regular and bold) rasterised once per pixel size, so text is drawn 1:1 and stays crisp.
/// Sizes above <see cref="MaxAtlasSize"/> are scaled from the largest atlas.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const int MinAtlasSize = 6;
    public const int MaxAtlasSize = 128;
    private readonly Dictionary<(bool, int), FontAtlas> _atlases = new();
    private readonly string _regular;
    private readonly string _bold;
    private readonly Log _log;
    private readonly HashSet<int> _loaded = new(BuildCodepoints());
    private int[] _codepoints = BuildCodepoints();
    private bool _warned;

    public FontCache(string fontsFolder, Log log)
    {
        _regular = Path.Combine(fontsFolder, "DejaVuSans.ttf");
        _bold = Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf");
        _log = log;
    }

    public FontAtlas Get(bool bold, int pixelSize)
    {
        var size = Math.Clamp(pixelSize, MinAtlasSize, MaxAtlasSize);
        if (_atlases.TryGetValue((bold, size), out var atlas)) return atlas;
        var path = bold ? _bold : _regular;
        RlFont font;
        if (File.Exists(path))
        {
            font = RL.LoadFontEx(path, size, _codepoints, _codepoints.Length);
            RL.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        else
        {
            if (!_warned) _log.Warning($"Window: font '{path}' is missing; drawing with raylib's built-in font.");
            _warned = true;
            font = RL.GetFontDefault();
        }
        atlas = new FontAtlas(font, size);
        _atlases[(bold, size)] = atlas;
        return atlas;
    }

    /// <summary>Most glyphs the atlases take; past it a new letter is drawn as the font's fallback.</summary>
    public const int MaxGlyphs = 2048;

    /// <summary>Glyphs in the atlases now.</summary>
    public int GlyphCount => _codepoints.Length;

    /// <summary>
    /// Makes sure the atlases hold every letter of <paramref name="text"/>: a letter outside them (a Cyrillic or
    /// Greek name) brings its whole block of 128 in, and the atlases are made again at their next use.
    /// </summary>
    public void Require(string text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp < 0x80 || _loaded.Contains(cp)) continue;
            var first = cp & ~0x7F;
            // Full: the letter is drawn as the font's fallback.
            if (_loaded.Count + 128 > MaxGlyphs) continue;
            for (var c = first; c < first + 128; c++)
                if (!char.IsControl((char)Math.Min(c, 0xFFFF)) && !(c is >= 0xD800 and <= 0xDFFF)) _loaded.Add(c);
            _loaded.Add(cp);
            added = true;
        }
        if (!added) return;
        _codepoints = _loaded.Order().ToArray();
        // What is batched still points at the old textures: draw it before they go.
        Rlgl.DrawRenderBatchActive();
        UnloadAll();
    }

    /// <summary>Latin with the extended set (Turkish and Central European letters) and the symbols the UI uses.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 383; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20BA, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    public void Dispose() => UnloadAll();

    private void UnloadAll()
    {
        var defaultId = RL.GetFontDefault().Texture.Id;
        foreach (var a in _atlases.Values)
            if (a.Font.Texture.Id != defaultId) RL.UnloadFont(a.Font);
        _atlases.Clear();
    }
}

/// <summary>How a block of text is set: sizes in window pixels.</summary>
internal readonly record struct TextStyle(float PixelSize, float MinPixelSize, bool Bold, bool Wrap, bool Shrink, TextAnchor Alignment, float LineSpacing);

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
    public void Draw(string text, Rect box, TextStyle style, Color color, in Affine2 map)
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
            DrawLine(atlas, line, new System.Numerics.Vector2(x, top + i * layout.LineAdvance), layout.PixelSize, tint, map);
        }
    }

    /// <summary>One line at a top-left position (input fields and the immediate-mode GUI place their own).</summary>
    public void DrawLine(FontAtlas atlas, string line, System.Numerics.Vector2 topLeft, int pixelSize, RlColor tint, in Affine2 map)
    {
        if (map.IsIdentity)
        {
            // Whole pixels keep glyphs sharp.
            RL.DrawTextEx(atlas.Font, line, new(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), pixelSize, 0f, tint);
            return;
        }
        RL.DrawTextPro(atlas.Font, line, map.Apply(topLeft), System.Numerics.Vector2.Zero, map.AngleCw, pixelSize, 0f, tint);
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
