namespace Tarmaris.Engine.Raylib;

/// <summary>One font at one pixel size: raylib's atlas and the glyph advances for measuring without a native call.</summary>
internal sealed class FontAtlas
{
    private readonly Dictionary<int, float> _advances = new();
    private readonly Dictionary<int, int> _indices = new();
    private readonly GlyphQuad[] _quads;
    private readonly int _fallbackIndex;
    private readonly float _fallback;
    private readonly int _baseSize;

    public unsafe FontAtlas(RlFont font, int pixelSize)
    {
        Font = font;
        PixelSize = pixelSize;
        _quads = new GlyphQuad[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            _advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : r.Width + g.OffsetX;
            _indices.TryAdd(g.Value, i);
            _quads[i] = new GlyphQuad(g.OffsetX, g.OffsetY, r.X, r.Y, r.Width, r.Height, g.AdvanceX != 0 ? g.AdvanceX : r.Width);
            // A letter the font lacks is drawn as its '?', as raylib does.
            if (g.Value == '?') _fallbackIndex = i;
        }
        _fallback = _advances.TryGetValue('?', out var q) ? q : pixelSize * 0.5f;
        // Advances are in the atlas's own pixels; other sizes scale from it as raylib draws them.
        _baseSize = font.BaseSize > 0 ? font.BaseSize : pixelSize;
    }

    public RlFont Font { get; }
    public int PixelSize { get; }

    /// <summary>The size the atlas was made at; letters drawn at another size are scaled from it.</summary>
    public int BaseSize => _baseSize;

    /// <summary>The letter's quad, or the font's '?' for one it lacks.</summary>
    public GlyphQuad Glyph(int codepoint) =>
        _quads.Length == 0 ? default : _quads[_indices.TryGetValue(codepoint, out var i) ? i : _fallbackIndex];

    /// <summary>Width of the text drawn at <paramref name="pixelSize"/> with this atlas.</summary>
    public float Measure(string text, int pixelSize)
    {
        var w = 0f;
        foreach (var rune in text.EnumerateRunes())
            w += _advances.TryGetValue(rune.Value, out var a) ? a : _fallback;
        return w * pixelSize / _baseSize;
    }
}
