/*
 * Pins down how TextLayout.Fit wraps, shrinks and cuts text to fit a box, without a window or a
 * real font. The tests pass Mono as the measuring function, so expected sizes and line breaks can
 * be worked out by hand. Most go through the Fit helper, which fixes the line spacing at 1.2, and
 * several hand the result to AssertInside, which measures the returned lines again with Mono.
 */
namespace Tarmaris.Engine.Raylib.Tests;

public class TextLayoutTests
{
    // Every character is half the pixel size wide: easy to reason about, like a monospaced font.
    private static float Mono(string s, int px) => s.EnumerateRunes().Count() * px * 0.5f;

    private static TextLayoutResult Fit(string text, float w, float h, int px, int min = 10, bool wrap = true, bool shrink = true) =>
        TextLayout.Fit(text, w, h, px, min, wrap, shrink, 1.2f, Mono);

    /// <summary>
    /// Half a pixel of rounding is allowed. Height is checked only for two lines or more, because a
    /// single line may be taller than its box: 10px text in a box 2 high, for instance.
    /// </summary>
    private static void AssertInside(TextLayoutResult r, float w, float h)
    {
        Assert.All(r.Lines, l => Assert.True(Mono(l, r.PixelSize) <= w + 0.5f, $"'{l}' at {r.PixelSize}px is wider than {w}"));
        if (r.Lines.Count > 1) Assert.True(r.Height <= h + 0.5f, $"{r.Lines.Count} lines at {r.PixelSize}px are taller than {h}");
    }

    [Theory]
    // text, width, height, size, expected size, expected lines
    [InlineData("PLAY", 200, 40, 20, 20, new[] { "PLAY" })]
    [InlineData("Select car", 60, 100, 20, 20, new[] { "Select", "car" })]
    [InlineData("one two three", 60, 200, 20, 20, new[] { "one", "two", "three" })]
    [InlineData("one two three", 70, 200, 20, 20, new[] { "one two", "three" })]
    [InlineData("line one\nline two", 400, 100, 20, 20, new[] { "line one", "line two" })]
    [InlineData("Leaderboard", 100, 40, 24, 18, new[] { "Leaderboard" })]
    public void Fits_wraps_and_shrinks_as_expected(string text, float w, float h, int px, int size, string[] lines)
    {
        // At 20px a character is 10 wide, so "one two" needs exactly 70: it stays together at
        // width 70 and breaks at 60. "Leaderboard" has 11 characters and no space, so it shrinks
        // from 24px (132 wide) to 18px (99), as 19px would still need 104.5.
        var r = Fit(text, w, h, px);
        Assert.Equal(size, r.PixelSize);
        Assert.Equal(lines, r.Lines);
        Assert.False(r.Truncated);
        AssertInside(r, w, h);
    }

    [Theory]
    [InlineData("A very long notice that cannot possibly fit in this little box at any size", 120, 30, 24, 10)]
    [InlineData("Supercalifragilisticexpialidocious", 50, 20, 20, 12)]
    [InlineData("x", 2, 2, 20, 10)]
    [InlineData("Çok uzun bir Türkçe metin: ğüşiöç İĞÜŞÖÇ tekrar tekrar tekrar", 90, 25, 22, 11)]
    public void Text_that_cannot_fit_is_cut_with_an_ellipsis_and_never_overflows(string text, float w, float h, int px, int min)
    {
        var r = Fit(text, w, h, px, min);
        // Shrinking has to reach the minimum before anything is cut. For "x" in a 2 by 2 box one
        // character is still 5 wide at 10px, so only empty lines, or none, pass AssertInside.
        Assert.Equal(min, r.PixelSize);
        Assert.True(r.Truncated);
        AssertInside(r, w, h);
        Assert.True(r.Lines.Count == 0 || r.Lines.Count == 1 || r.Height <= h + 0.5f);
    }

    [Fact]
    public void Without_wrapping_a_line_shrinks_instead_of_breaking()
    {
        // Twenty characters at 40px are 400 wide; 20px is the largest size that brings them to
        // 200.
        var r = Fit("CONNECTING TO SERVER", 200, 100, 40, 8, wrap: false);
        Assert.Single(r.Lines);
        Assert.Equal(20, r.PixelSize);
        AssertInside(r, 200, 100);
    }

    [Fact]
    public void Without_shrinking_long_text_keeps_its_size_and_is_cut()
    {
        // A line holds 8 characters (80 / 10), and at a spacing of 1.2 each line takes 24 of the
        // 30 pixels, so there is no room for a second.
        var r = Fit("one two three four five six", 80, 30, 20, 10, shrink: false);
        Assert.Equal(20, r.PixelSize);
        Assert.True(r.Truncated);
        Assert.EndsWith(TextLayout.Ellipsis, r.Lines[^1]);
        AssertInside(r, 80, 30);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_broken_across_lines()
    {
        // Minimum and starting size are both 10, which rules out shrinking; at 5 wide per letter,
        // 50 holds ten letters.
        var r = Fit("abcdefghijklmnopqrst", 50, 200, 10, 10);
        Assert.Equal(new[] { "abcdefghij", "klmnopqrst" }, r.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("\r\n\t")]
    public void Empty_or_control_only_text_lays_out_nothing_harmful(string? text)
    {
        var r = TextLayout.Fit(text, 100, 40, 20, 10, true, true, 1.2f, Mono);
        Assert.All(r.Lines, l => Assert.True(l.Trim().Length == 0));
        Assert.False(r.Truncated);
    }

    [Theory]
    [InlineData(float.NaN, 40f)]
    [InlineData(-5f, -5f)]
    [InlineData(0f, 0f)]
    [InlineData(float.PositiveInfinity, float.NaN)]
    public void Degenerate_boxes_do_not_throw_or_spin(float w, float h)
    {
        // The line spacing is NaN as well, so neither the box nor the line height gives a usable
        // number, yet the size must stay between minimum and start.
        var r = TextLayout.Fit("Hello world", w, h, 30, 10, true, true, float.NaN, Mono);
        Assert.InRange(r.PixelSize, 10, 30);
    }

    [Fact]
    public void Surrogate_pairs_are_never_split()
    {
        // Mono counts runes, so each emoji is 5 wide and five fill a line, leaving the sixth for
        // the next. A split pair would leave a high surrogate at a line's end; the joined lines
        // show that nothing was lost.
        var r = Fit("😀😀😀😀😀😀", 25, 200, 10, 10);
        Assert.All(r.Lines, l => Assert.False(l.Length > 0 && char.IsHighSurrogate(l[^1])));
        Assert.Equal("😀😀😀😀😀😀", string.Concat(r.Lines));
    }
}
