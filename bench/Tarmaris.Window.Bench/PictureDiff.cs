using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Tarmaris.Window.Bench;

/// <summary>
/// Compares the pictures of two `--shots` folders file by file: the share of pixels that differ at all, by more
/// than 8 and by more than 64 of 255 in any channel. How a change to what is drawn shows its effect on the look.
/// </summary>
internal static class PictureDiff
{
    public static int Run(string before, string after)
    {
        var files = Directory.GetFiles(before, "*.png").Select(Path.GetFileName).Order().ToList();
        if (files.Count == 0) { Console.Error.WriteLine($"no pictures in {before}"); return 2; }
        Console.WriteLine("| picture | pixels that differ | by more than 8 | by more than 64 |");
        Console.WriteLine("| --- | ---: | ---: | ---: |");
        foreach (var name in files)
        {
            var other = Path.Combine(after, name!);
            if (!File.Exists(other)) { Console.WriteLine($"| {name} | missing in {after} | | |"); continue; }
            var a = RL.LoadImage(Path.Combine(before, name!));
            var b = RL.LoadImage(other);
            try
            {
                if (a.Width != b.Width || a.Height != b.Height) { Console.WriteLine($"| {name} | {a.Width}x{a.Height} against {b.Width}x{b.Height} | | |"); continue; }
                var pa = Colors(a);
                var pb = Colors(b);
                int any = 0, over8 = 0, over64 = 0;
                for (var i = 0; i < pa.Length; i++)
                {
                    var d = Math.Max(Math.Abs(pa[i].R - pb[i].R), Math.Max(Math.Abs(pa[i].G - pb[i].G), Math.Abs(pa[i].B - pb[i].B)));
                    if (d > 0) any++;
                    if (d > 8) over8++;
                    if (d > 64) over64++;
                }
                double n = pa.Length;
                Console.WriteLine($"| {name} | {any / n:P2} | {over8 / n:P2} | {over64 / n:P2} |");
            }
            finally
            {
                RL.UnloadImage(a);
                RL.UnloadImage(b);
            }
        }
        return 0;
    }

    private static unsafe RlColor[] Colors(RlImage image)
    {
        var colors = RL.LoadImageColors(image);
        try { return new ReadOnlySpan<RlColor>(colors, image.Width * image.Height).ToArray(); }
        finally { RL.UnloadImageColors(colors); }
    }
}
