namespace Tarmaris.Engine.Raylib;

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
