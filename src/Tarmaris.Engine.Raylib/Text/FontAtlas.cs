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
