/*
 * Renders one fixed street scene four ways in a real window and judges the rain effect by the
 * share of pixels that differ between two of the pictures. The first test to read S draws all four
 * shots under a lock and stores them in a static field, and later tests only compare what is
 * stored. Each shot gets its own host with the same random seed, scene and frame count, so the
 * rain set-up is the only intended difference between them.
 */
using System.Numerics;
using Tarmaris.Game.RainFx;

namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>
/// Draws one small street scene in a real window three times - dry, with rain on the lens, and with rain that
/// refracts a blurred copy - and compares the pictures: the drops must change part of the picture and leave the
/// glass between them as it was, with the rain shaders compiling and every render target the pass uses asked for.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RainWindowTests(DisplayFixture display)
{
    private static readonly object Gate = new();
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case, and an instance
    /// field would draw all the shots again. It stays null when Draw throws, so the next test tries
    /// afresh.
    /// </summary>
    private static Shots? _shots;

    private Shots S
    {
        get
        {
            // Checked before the lock and the drawing, so a machine without a display fails with
            // the fixture's explanation.
            display.RequireDisplay();
            lock (Gate) return _shots ??= Shots.Draw();
        }
    }

    [Fact]
    public void The_rain_passes_draw_without_window_problems()
    {
        foreach (var shot in new[] { S.Dry, S.Rain, S.Blurred })
        {
            Assert.Equal(0, shot.Result.DrawingErrors);
            Assert.Empty(shot.Problems);
            Assert.Equal((1280, 720), (shot.Picture.Width, shot.Picture.Height));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drops_change_part_of_the_picture_and_leave_the_rest_of_the_glass_clear(bool blurred)
    {
        var wet = blurred ? S.Blurred : S.Rain;
        var (changed, same) = Compare(S.Dry.Picture, wet.Picture);
        // At 1280x720 this asks for more than 9,216 of the 921,600 pixels.
        Assert.True(changed > 0.01, $"only {changed:P2} of the picture changed under the rain");
        Assert.True(same > 0.5, $"only {same:P1} of the picture stayed as it was between the drops");
    }

    [Fact]
    public void The_blurred_refraction_shows_a_different_picture_in_the_drops()
    {
        var (changed, _) = Compare(S.Rain.Picture, S.Blurred.Picture);
        Assert.True(changed > 0.002, $"blurred and sharp refraction differ in only {changed:P2} of the picture");
    }

    [Fact]
    public void Switched_off_the_rain_leaves_the_picture_as_it_was()
    {
        // Both sides differ in more than the switch: the dry scene has no rain feature at all,
        // while this one has the feature and its controller with the toggle off.
        var (changed, _) = Compare(S.Dry.Picture, S.Off.Picture);
        Assert.True(changed < 0.0005, $"{changed:P2} of the picture changed with the rain off");
    }

    /// <summary>Shares of pixels that differ clearly and that are (nearly) the same.</summary>
    private static (double Changed, double Same) Compare(Picture a, Picture b)
    {
        // Loops over the size of a and reads b at the same coordinates, so both pictures must be
        // equally large.
        int changed = 0, same = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                // The largest difference among red, green and blue decides; alpha is ignored.
                // Differences of 3 to 16 count as neither changed nor same, so the two shares need
                // not add up to 1: (100, 100, 100) against (100, 110, 100) gives 10 and lands in
                // neither.
                var d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                if (d > 16) changed++;
                if (d <= 2) same++;
            }
        double n = a.Width * a.Height;
        return (changed / n, same / n);
    }

    private sealed record Shot(Picture Picture, DesktopRunResult Result, IReadOnlyList<string> Problems);

    private sealed record Shots(Shot Dry, Shot Rain, Shot Blurred, Shot Off)
    {
        public static Shots Draw() => new(
            DrawOnce(rain: null),
            DrawOnce(rain: s => s.blur = false),
            DrawOnce(rain: s => s.blur = true),
            DrawOnce(rain: s => s.blur = true, switchedOff: true));

        private static Shot DrawOnce(Action<RealisticRainDropSettings>? rain, bool switchedOff = false)
        {
            var host = new GameHost(new GameHostOptions { RandomSeed = 1 });
            host.Scenes.Add("Street", h => Build(h, rain, switchedOff));
            host.Scenes.LoadNow("Street");
            // Far enough in that the sliding drops have left trails behind them.
            var shot = WindowShot.Draw(host, frames: 150);
            return new Shot(shot.Picture, shot.Run, shot.Problems);
        }

        private static void Build(GameHost h, Action<RealisticRainDropSettings>? rain, bool switchedOff)
        {
            var cam = h.CreateObject("Camera");
            cam.Transform.Position = new Vector3(0, 3f, -9f);
            cam.Transform.LookAt(new Vector3(0, 1.5f, 4f));
            cam.AddComponent<Camera>(c => { c.ClearColor = new Color(0.45f, 0.6f, 0.85f); c.FarClip = 500f; });
            var sun = h.CreateObject("Sun");
            sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50, -30, 0));
            sun.AddComponent<Light>(l => l.Intensity = 1.1f);
            h.CreateObject("Road").AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Plane(60f); r.Material = new Material(new Color(0.22f, 0.23f, 0.26f)); });
            var colours = new[] { new Color(0.85f, 0.3f, 0.2f), new Color(0.9f, 0.8f, 0.3f), new Color(0.3f, 0.6f, 0.85f), new Color(0.85f, 0.85f, 0.88f) };
            for (var i = 0; i < 8; i++)
            {
                // Even blocks stand at x = -6 and odd ones at x = 6, each 5 further along z: block
                // 3 is at x = 6, z = 15.
                var side = i % 2 == 0 ? -1f : 1f;
                var block = h.CreateObject($"Block {i}");
                block.Transform.Position = new Vector3(side * 6f, 3f, i * 5f);
                block.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(4, 6 + i % 3 * 2, 4)); r.Material = new Material(colours[i % colours.Length]); });
            }
            // The dry shot ends here, with neither feature nor controller in the scene.
            if (rain is null) return;
            var feature = RainAssets.CreateFeature();
            rain(feature.settings);
            h.Render.AddFeature(feature);
            h.CreateObject("Rain").AddComponent<RainDropController>(c =>
                c.renderFeatures = new List<RenderFeatureToggle> { new(feature, isEnabled: !switchedOff) });
        }
    }
}
