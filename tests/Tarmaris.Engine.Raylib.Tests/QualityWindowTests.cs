using System.Numerics;

namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>
/// Draws one scene in a real window at every quality level and compares the pictures: each level differs from
/// its neighbours, and each setting shows where it should - the far tower beyond the shorter draw distances,
/// the third point light missing where only two light the picture and the sun's highlight on a ball.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QualityWindowTests(DisplayFixture display)
{
    private const float Far = 400f;
    private static readonly Color Sky = new(0.45f, 0.6f, 0.85f);
    private static readonly object Gate = new();
    private static Shot[]? _shots;

    private Shot[] S
    {
        get
        {
            display.RequireDisplay();
            lock (Gate) return _shots ??= Enumerable.Range(0, RenderQuality.Levels.Count).Select(l => DrawAt(l)).ToArray();
        }
    }

    [Fact]
    public void Every_level_draws_without_window_problems()
    {
        Assert.Equal(new GameHost().App.QualityNames, RenderQuality.Levels.Select(l => l.Name));
        foreach (var shot in S)
        {
            Assert.Equal(0, shot.Result.DrawingErrors);
            Assert.Empty(shot.Problems);
            Assert.Equal((1280, 720), (shot.Picture.Width, shot.Picture.Height));
        }
    }

    [Fact]
    public void Each_level_draws_a_picture_of_its_own_next_to_its_neighbours()
    {
        var diffs = new List<string>();
        for (var q = 1; q < S.Length; q++)
        {
            var changed = Changed(S[q - 1].Picture, S[q].Picture, threshold: 6);
            diffs.Add($"{RenderQuality.Levels[q - 1].Name} -> {RenderQuality.Levels[q].Name}: {changed:P2}");
            // The levels above Medium differ in their edges only (a bigger picture, shrunk): about a thousand pixels here.
            Assert.True(changed > 0.0005, $"too alike: {string.Join("; ", diffs)}");
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void The_far_tower_shows_only_where_the_draw_distance_reaches_it(int level, bool shown)
    {
        var shot = S[level];
        var (r, g, b, _) = shot.Picture[(int)shot.Tower.X, (int)shot.Tower.Y];
        var sky = Sky.ToRl();
        var d = Math.Max(Math.Abs(r - sky.R), Math.Max(Math.Abs(g - sky.G), Math.Abs(b - sky.B)));
        Assert.True(shown ? d > 20 : d <= 3, $"{RenderQuality.Levels[level].Name}: the tower's pixel is ({r}, {g}, {b}) against the sky ({sky.R}, {sky.G}, {sky.B})");
    }

    [Fact]
    public void Point_lights_light_the_floor_up_to_the_level_s_count_nearest_first()
    {
        // The lamps stand near, middle and far from the camera; Low keeps the two nearest, Very Low none.
        bool[] Lit(int level) => S[level].Lamps.Select(p => S[level].Picture.Luma((int)p.X - 3, (int)p.Y - 3, 7, 7) > S[0].Picture.Luma((int)p.X - 3, (int)p.Y - 3, 7, 7) + 12).ToArray();
        Assert.Equal(new[] { true, true, false }, Lit(1));
        Assert.Equal(new[] { true, true, true }, Lit(2));
    }

    [Fact]
    public void The_sun_s_highlight_on_the_ball_shows_from_medium_up()
    {
        var spot = S[2].Highlight;
        var low = S[1].Picture.Luma((int)spot.X - 2, (int)spot.Y - 2, 5, 5);
        var medium = S[2].Picture.Luma((int)spot.X - 2, (int)spot.Y - 2, 5, 5);
        Assert.True(medium > low + 15, $"the ball's brightest spot reads {low:0} at Low and {medium:0} at Medium");
    }

    [Theory]
    [InlineData(0, new[] { 0, 3, 6, 11 })]
    [InlineData(1, new[] { 0, 2, 4, 6, 11 })]
    [InlineData(2, new[] { 0, 1, 2, 3, 4, 5, 6, 11 })]
    public void The_map_camera_redraws_at_its_level_s_pace_and_rests_while_nothing_shows_its_picture(int level, int[] drawn)
    {
        // Twelve frames: the map's picture on the HUD for six, hidden for four (a menu over it), shown again for two.
        display.RequireDisplay();
        var host = new GameHost(new GameHostOptions { RandomSeed = 1 });
        MapShowing driver = null!;
        var frames = new List<int>();
        host.Scenes.Add("Map", h =>
        {
            h.CreateObject("Camera").AddComponent<Camera>(c => c.ClearColor = Sky);
            var texture = new RenderTexture(64, 64, "map");
            var map = h.CreateObject("Map Camera").AddComponent<Camera>(c => { c.TargetTexture = texture; c.Orthographic = true; c.Depth = -1; });
            h.Render.AddFeature(new Recorder(map, frames, () => driver.Frame));
            var canvasGo = h.CreateObject("Canvas");
            canvasGo.AddComponent<RectTransform>();
            canvasGo.AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
            var view = h.CreateObject("Map View", canvasGo.Transform);
            view.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(200, 200), new Vector2(20, 20));
            view.AddComponent<RawImage>(r => r.Texture = texture);
            driver = h.CreateObject("Driver").AddComponent<MapShowing>(d => d.View = view);
        });
        host.Scenes.LoadNow("Map");
        host.App.SetQualityLevel(level);
        var shot = WindowShot.Draw(host, frames: 12);
        Assert.Empty(shot.Problems);
        Assert.Equal(drawn, frames);
    }

    [Theory]
    [InlineData(800, true)]
    [InlineData(720, false)]
    [InlineData(360, true)]
    public void Rows_the_game_asks_for_are_the_base_whatever_the_window_s_rows(int rows, bool differs)
    {
        // The window has 720 rows: 800 asked are drawn and shrunk onto it, 360 drawn at half the rows and
        // stretched; only an ask of the window's own rows draws what no ask does.
        display.RequireDisplay();
        var plain = S[2].Picture;
        var asked = DrawAt(2, rows).Picture;
        var changed = Changed(plain, asked, threshold: 0);
        Assert.True(differs ? changed > 0.005 : changed == 0, $"{rows} rows asked: {changed:P3} of the pixels differ from the picture drawn without asking");
        // Only the sampling differs: every camera keeps the window's proportions, so nothing moves on the window.
        var moved = Changed(plain, asked, threshold: 64);
        Assert.True(moved < 0.01, $"{rows} rows asked: {moved:P3} of the pixels changed by far, as if the picture were squeezed");
    }

    [Theory]
    [InlineData(2, null)]
    [InlineData(2, 800)]
    [InlineData(3, null)]
    public void Fxaa_in_two_passes_draws_what_one_pass_draws(int level, int? rows)
    {
        // The window's FXAA writes the flat pixels first and smooths the rest in a second pass; the picture,
        // read texel for texel (Medium as it is) or through the filter (800 rows, High), must not change.
        display.RequireDisplay();
        var two = rows is null ? S[level].Picture : DrawAt(level, rows).Picture;
        var one = DrawAt(level, rows, fxaaInOnePass: true).Picture;
        Assert.Equal(0.0, Changed(one, two, threshold: 0));
        Assert.True(Changed(one, S[0].Picture, threshold: 0) > 0.01, "the pictures compared are the level's own");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_mesh_with_a_texture_shows_it_and_one_without_shows_its_colour(int level)
    {
        // The mesh program is compiled with and without the texture read; each material gets the one it needs.
        display.RequireDisplay();
        var host = new GameHost(new GameHostOptions { RandomSeed = 1 });
        Camera cam = null!;
        host.Scenes.Add("Boards", h =>
        {
            var camGo = h.CreateObject("Camera");
            camGo.Transform.Position = new Vector3(0f, 0f, -5f);
            camGo.Transform.LookAt(Vector3.Zero);
            cam = camGo.AddComponent<Camera>(c => c.ClearColor = Sky);
            h.Render.AmbientLight = new Color(1f, 1f, 1f);
            var red = new RenderTexture(16, 16, "red");
            h.CreateObject("Red Camera").AddComponent<Camera>(c => { c.TargetTexture = red; c.ClearColor = new Color(1f, 0f, 0f); c.CullingMask = 0; c.Depth = -1; });
            foreach (var (x, texture) in new[] { (-1.5f, red), (1.5f, (RenderTexture?)null) })
            {
                var board = h.CreateObject("Board");
                board.Transform.Position = new Vector3(x, 0f, 0f);
                board.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(2f, 2f, 0.1f)); r.Material = new Material(new Color(0.9f, 0.9f, 0.9f)) { Texture = texture }; });
            }
        });
        host.Scenes.LoadNow("Boards");
        host.App.SetQualityLevel(level);
        var shot = WindowShot.Draw(host, frames: 4);
        Assert.Empty(shot.Problems);
        (int R, int G, int B) At(float x)
        {
            var v = cam.WorldToViewportPoint(new Vector3(x, 0f, -0.05f));
            var (r, g, b, _) = shot.Picture[(int)(v.X * 1280f), (int)((1f - v.Y) * 720f)];
            return (r, g, b);
        }
        var textured = At(-1.5f);
        var plain = At(1.5f);
        Assert.True(textured.R > 150 && textured.G < 60 && textured.B < 60, $"the textured board reads {textured}");
        Assert.True(plain.R > 150 && plain.G > 150 && plain.B > 150, $"the plain board reads {plain}");
    }

    /// <summary>Counts the frames and hides the map's view for frames 6 to 9.</summary>
    private sealed class MapShowing : Component
    {
        public GameObject? View;
        public int Frame { get; private set; } = -1;

        protected override void Update()
        {
            Frame++;
            View?.SetActive(Frame is < 6 or > 9);
        }
    }

    /// <summary>Notes the frames a camera is drawn in: the pipeline asks its features for passes each time.</summary>
    private sealed class Recorder(Camera only, List<int> frames, Func<int> frame) : RendererFeature
    {
        public override void AddRenderPasses(RenderPassQueue queue, CameraData camera)
        {
            if (camera.Camera == only) frames.Add(frame());
        }
    }

    private static double Changed(Picture a, Picture b, int threshold)
    {
        var changed = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > threshold) changed++;
            }
        return changed / (double)(a.Width * a.Height);
    }

    private sealed record Shot(Picture Picture, DesktopRunResult Result, IReadOnlyList<string> Problems, Vector2 Tower, Vector2[] Lamps, Vector2 Highlight);

    private static Shot DrawAt(int level, int? askedRows = null, bool fxaaInOnePass = false)
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 1 });
        Camera cam = null!;
        host.Scenes.Add("Yard", h => cam = Build(h));
        host.Scenes.LoadNow("Yard");
        host.App.SetQualityLevel(level);
        if (askedRows is { } rows) host.Screen.SetRenderResolution(1280, rows);
        var shot = WindowShot.Draw(host, frames: 4, keepAs: askedRows is null ? $"quality-{level}.png" : $"quality-{level}-{askedRows}-rows.png",
            beforeFrame: _ => { if (host.Presenter is RaylibPresenter p) p.FxaaInOnePass = fxaaInOnePass; });
        Vector2 OnScreen(Vector3 world)
        {
            var v = cam.WorldToViewportPoint(world);
            return new Vector2(v.X * 1280f, (1f - v.Y) * 720f);
        }
        var lamps = new[] { 6f, 14f, 24f }.Select(z => OnScreen(new Vector3(z == 14f ? 3f : -3f, 0f, z))).ToArray();
        return new Shot(shot.Picture, shot.Run, shot.Problems, OnScreen(new Vector3(0f, 40f, Far * 0.75f)), lamps, HighlightOnBall(cam));
    }

    private static readonly Vector3 Ball = new(-4f, 2f, 10f);
    private const float BallRadius = 1.6f;
    private static readonly Vector3 SunForward = Vector3.Normalize(new Vector3(-0.3f, -0.6f, -0.75f));

    /// <summary>Where the ball's normal halves the way to the sun and to the camera: the centre of its highlight.</summary>
    private static Vector2 HighlightOnBall(Camera cam)
    {
        var toEye = Vector3.Normalize(cam.Transform.Position - Ball);
        var n = Vector3.Normalize(-SunForward + toEye);
        var v = cam.WorldToViewportPoint(Ball + n * BallRadius);
        return new Vector2(v.X * 1280f, (1f - v.Y) * 720f);
    }

    private static Camera Build(GameHost h)
    {
        var camGo = h.CreateObject("Camera");
        camGo.Transform.Position = new Vector3(0, 5f, -6f);
        camGo.Transform.LookAt(new Vector3(0, 2f, 20f));
        var cam = camGo.AddComponent<Camera>(c => { c.ClearColor = Sky; c.FarClip = Far; });
        h.Render.AmbientLight = new Color(0.2f, 0.2f, 0.24f);
        var sun = h.CreateObject("Sun");
        sun.Transform.LookAt(SunForward);
        sun.AddComponent<Light>(l => { l.Intensity = 0.7f; });
        h.CreateObject("Floor").AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Plane(80f); r.Material = new Material(new Color(0.3f, 0.3f, 0.32f)); });
        var ball = h.CreateObject("Ball");
        ball.Transform.Position = Ball;
        ball.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere(BallRadius, 24, 36); r.Material = new Material(new Color(0.2f, 0.3f, 0.7f)); });
        // A slab tilted against the sky and floor: its long edges step.
        var slab = h.CreateObject("Slab");
        slab.Transform.Position = new Vector3(4.5f, 1.2f, 6f);
        slab.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 23f));
        slab.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(3f, 0.6f, 2f)); r.Material = new Material(new Color(0.95f, 0.9f, 0.2f)); });
        var colours = new[] { new Color(1f, 0.3f, 0.2f), new Color(0.2f, 1f, 0.3f), new Color(0.3f, 0.4f, 1f) };
        var spots = new[] { new Vector3(-3f, 0.8f, 6f), new Vector3(3f, 0.8f, 14f), new Vector3(-3f, 0.8f, 24f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var lamp = h.CreateObject($"Lamp {i}");
            lamp.Transform.Position = spots[i];
            var colour = colours[i];
            lamp.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = colour; l.Intensity = 2.5f; l.Range = 4f; });
        }
        // Far off, beyond what the lower levels draw (the haze is thin that far in at the full distance).
        var tower = h.CreateObject("Tower");
        tower.Transform.Position = new Vector3(0f, 40f, Far * 0.75f);
        tower.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(40f, 80f, 10f)); r.Material = new Material(new Color(0.9f, 0.3f, 0.2f)); });
        return cam;
    }
}
