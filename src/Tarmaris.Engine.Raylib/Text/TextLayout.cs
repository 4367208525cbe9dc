/*
 * Turns a string into the lines to draw at one whole pixel size, measuring text only through the
 * caller's delegate. Fit normalises its arguments and the text, tries the full size, then searches
 * the smaller sizes, and as a last step hands the lines to Truncate. At each size Break makes the
 * candidate lines and Fits judges them. No state is kept between calls, and width comparisons
 * allow half a pixel over the box so that rounding does not reject text that just fits.
 */
using System.Text;

namespace Tarmaris.Engine.Raylib;

/// <summary>
/// Fits plain text into a box: wraps at spaces (breaking words longer than a line), shrinks down to the
/// minimum size when asked, and as a last resort cuts lines with an ellipsis, so text never leaves its box.
/// </summary>
public static class TextLayout
{
    public const string Ellipsis = "\u2026";

    public static TextLayoutResult Fit(string? text, float width, float height, int pixelSize, int minPixelSize,
        bool wrap, bool shrink, float lineSpacing, MeasureText measure)
    {
        ArgumentNullException.ThrowIfNull(measure);
        // NaN and infinity both become zero, so infinity does not mean an unbounded box.
        width = float.IsFinite(width) ? MathF.Max(0f, width) : 0f;
        height = float.IsFinite(height) ? MathF.Max(0f, height) : 0f;
        pixelSize = Math.Max(1, pixelSize);
        // Math.Clamp throws when its minimum exceeds its maximum, so pixelSize has to be raised to
        // at least 1 first.
        minPixelSize = Math.Clamp(minPixelSize, 1, pixelSize);
        if (!float.IsFinite(lineSpacing) || lineSpacing <= 0f) lineSpacing = 1f;
        var clean = Clean(text);
        // Text made only of dropped control characters also ends here, with no lines and the
        // requested size.
        if (clean.Length == 0) return new TextLayoutResult(pixelSize, Array.Empty<string>(), pixelSize * lineSpacing, false);

        var full = Break(clean, wrap, width, pixelSize, measure);
        if (Fits(full, width, height, pixelSize, lineSpacing, measure)) return Result(full, pixelSize, lineSpacing, false);

        var size = pixelSize;
        if (shrink && minPixelSize < pixelSize)
        {
            // Largest size that fits; fitting only gets easier as the size drops.
            int lo = minPixelSize, hi = pixelSize - 1, best = -1;
            List<string>? bestLines = null;
            while (lo <= hi)
            {
                // With sizes 11 to 18 the search covers 11 to 17: 14 first, then 16 if that fits
                // or 12 if it does not.
                var mid = (lo + hi) / 2;
                var lines = Break(clean, wrap, width, mid, measure);
                if (Fits(lines, width, height, mid, lineSpacing, measure)) { best = mid; bestLines = lines; lo = mid + 1; }
                else hi = mid - 1;
            }
            if (bestLines is not null) return Result(bestLines, best, lineSpacing, false);
            // Not even the minimum fitted, so the text is broken and cut at that size.
            size = minPixelSize;
        }
        return Truncate(Break(clean, wrap, width, size, measure), width, height, size, lineSpacing, measure);
    }

    private static TextLayoutResult Result(List<string> lines, int size, float spacing, bool truncated) =>
        new(size, lines, size * spacing, truncated);

    private static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Both "a\r\nb" and "a\rb" become "a\nb": a CR before LF is skipped, a lone one turns
            // into a line break.
            if (c == '\r') { if (i + 1 < text.Length && text[i + 1] == '\n') continue; sb.Append('\n'); }
            else if (c == '\t') sb.Append(' ');
            else if (c == '\n' || !char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool Fits(List<string> lines, float width, float height, int size, float spacing, MeasureText measure)
    {
        // The first line takes its size and each further one a full advance: three lines at 18
        // with spacing 1.15 need 18 + 2 * 20.7 = 59.4.
        if (size + (lines.Count - 1) * size * spacing > height + 0.5f) return false;
        foreach (var l in lines)
            if (measure(l, size) > width + 0.5f) return false;
        return true;
    }

    private static List<string> Break(string text, bool wrap, float width, int size, MeasureText measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap) { lines.Add(paragraph); continue; }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                // Repeated spaces split into empty words, which keeps the gap in "a  b"; leading
                // spaces vanish because nothing is joined while current is empty.
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (measure(candidate, size) <= width + 0.5f) { current = candidate; continue; }
                if (current.Length > 0) lines.Add(current);
                current = word;
                // A word longer than the line goes over several lines.
                while (current.Length > 1 && measure(current, size) > width + 0.5f)
                {
                    // The prefix takes at least one character and leaves at least one, so the loop
                    // ends; the rest stays in current for the next word to join.
                    var n = LongestPrefix(current, width, size, measure, "");
                    lines.Add(current[..n]);
                    current = current[n..];
                }
            }
            // Runs for an empty paragraph too, which keeps blank lines.
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>Characters of <paramref name="s"/> that fit with <paramref name="suffix"/> after them (at least one, never half a pair).</summary>
    private static int LongestPrefix(string s, float width, int size, MeasureText measure, string suffix)
    {
        // The whole string is not tried: callers have already found it too wide, and they pass at
        // least two characters.
        int lo = 1, hi = s.Length - 1, best = 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (measure(s[..mid] + suffix, size) <= width + 0.5f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        if (best < s.Length && char.IsHighSurrogate(s[best - 1]) && best > 1) best--;
        return best;
    }

    private static TextLayoutResult Truncate(List<string> lines, float width, float height, int size, float spacing, MeasureText measure)
    {
        // Height 60, size 11 and spacing 1.15 give 1 + floor(49.5 / 12.65) = 4 lines. A box lower
        // than one line still gets one.
        var maxLines = height >= size ? 1 + (int)MathF.Floor((height - size + 0.5f) / (size * spacing)) : 1;
        var cut = lines.Count > maxLines;
        if (cut) lines = lines.GetRange(0, maxLines);
        for (var i = 0; i < lines.Count; i++)
        {
            // When lines were dropped, the last one kept is marked even if it fits, to show that
            // text is missing.
            var mustMark = cut && i == lines.Count - 1;
            if (!mustMark && measure(lines[i], size) <= width + 0.5f) continue;
            lines[i] = WithEllipsis(lines[i], width, size, measure);
            cut = true;
        }
        return Result(lines, size, spacing, cut);
    }

    private static string WithEllipsis(string line, float width, int size, MeasureText measure)
    {
        line = line.TrimEnd();
        if (measure(line + Ellipsis, size) <= width + 0.5f) return line + Ellipsis;
        if (measure(Ellipsis, size) > width + 0.5f) return "";
        if (line.Length <= 1) return Ellipsis;
        var n = LongestPrefix(line, width, size, measure, Ellipsis);
        var head = line[..n].TrimEnd();
        // Measured again because LongestPrefix returns one character even when that one does not
        // fit with the ellipsis.
        return measure(head + Ellipsis, size) <= width + 0.5f ? head + Ellipsis : Ellipsis;
    }
}
