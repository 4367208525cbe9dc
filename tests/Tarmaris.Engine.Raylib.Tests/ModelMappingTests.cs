/*
 * Checks the lookups and sums that stand between the engine's model and the window, by calling
 * them directly without opening one. The tests are independent of each other and share no state.
 */
using Raylib_cs;
using Tarmaris.Game.Scenes;

namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>What the window maps from the engine's model: keys, icon names, mesh parts, window sizes.</summary>
public class ModelMappingTests
{
    [Fact]
    public void Every_engine_key_is_read_from_a_window_key()
    {
        // The keys come from the enum itself, so a newly added one fails here until KeyMap has an
        // entry for it; Null is the answer for an unmapped key.
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && KeyMap.ToRaylib(k) == KeyboardKey.Null).ToArray();
        Assert.Empty(missing);
        // No window key feeds two engine keys.
        Assert.Equal(KeyMap.All.Count, KeyMap.All.Select(p => p.Raylib).Distinct().Count());
    }

    [Fact]
    public void The_icons_the_game_names_for_currencies_are_all_drawn()
    {
        // "??" is no listed currency: an unknown code must still get an icon that can be drawn.
        foreach (var code in new[] { "CS", "DM", "TC", "PR", "??" })
            Assert.True(Icons.TryGetId(Style.CurrencyIcon(code), out _), $"currency {code} names an unknown icon");
        // Equal counts mean that no two names share an id.
        Assert.Equal(Icons.Names.Count, Icons.Names.Select(n => Icons.TryGetId(n, out var id) ? id : -1).Distinct().Count());
        Assert.False(Icons.TryGetId("icon:unknown", out _));
        Assert.False(Icons.TryGetId(null, out _));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(65535)]
    [InlineData(65536)]
    [InlineData(200_001)]
    public void Big_meshes_split_into_16_bit_parts_that_keep_every_triangle(int vertexCount)
    {
        // A strip of triangles over vertexCount vertices, each using three fresh-ish vertices.
        var indices = new List<int>();
        for (var i = 0; i + 2 < vertexCount; i += 3) indices.AddRange(new[] { i, i + 1, i + 2 });
        // These triangles join each group of three to the next, such as 2, 1, 3 between 0-1-2 and
        // 3-4-5, so vertices are shared and a part may need one that another part also holds.
        for (var i = 0; i + 3 < vertexCount; i += 3) indices.AddRange(new[] { i + 2, i + 1, i + 3 });
        var parts = MeshCache.Split(indices.ToArray()).ToList();

        Assert.All(parts, p => Assert.InRange(p.Vertices.Length, 1, ushort.MaxValue));
        // A part's indices count within its own Vertices, which hold the original numbers; looking
        // them up must give back the same triangles in the same order.
        var rebuilt = parts.SelectMany(p => p.Indices.Select(i => p.Vertices[i])).ToArray();
        Assert.Equal(indices, rebuilt);
    }

    /// <summary>
    /// One factor shrinks both sides: 3840x2160 on 1920x1200 takes the smaller of 0.5 and 0.56,
    /// giving 1920x1080. Smaller windows are not enlarged, sides are at least 1, and a monitor of
    /// 0x0 sets no limit.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1422, 800, 1280, 720, 1280, 720)]
    [InlineData(3840, 2160, 1920, 1200, 1920, 1080)]
    [InlineData(800, 1600, 1920, 1080, 540, 1080)]
    [InlineData(0, -4, 1920, 1080, 1, 1)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void Asked_window_sizes_fit_the_monitor_keeping_their_shape(int w, int h, int mw, int mh, int ew, int eh) =>
        Assert.Equal((ew, eh), DesktopLoop.FitToMonitor(w, h, mw, mh));
}
