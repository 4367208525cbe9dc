/*
 * Draws one scene in a window and lets each test read pixels of the same screenshot. The first
 * test to ask for the gallery triggers the drawing, which copies the assets to a temporary folder,
 * runs a few frames, reads the captured PNG and works out where the cube's faces and the sphere's
 * lit and dark sides fall in it. Later tests reuse that result. The UI tests instead rely on fixed
 * pixel positions that repeat the boxes given in Build, so moving a box there means moving the
 * coordinates in its test too.
 */
using System.Numerics;

namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>
/// Draws one test scene in a real window (in this process) and checks the picture: the 3D scene's lighting and
/// orientation against the engine's own projection, a blit pass with a material value, and the UI's icons,
/// masks, fills, rotation, disabled tint, group alpha and text that must stay inside its box.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PictureTests(DisplayFixture display)
{
    private static readonly object Gate = new();
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test, while the window run
    /// should be shared.
    /// </summary>
    private static Gallery? _gallery;

    /// <summary>
    /// The display is required on every access, before the lock. If Draw throws, the field stays
    /// null and the next test draws again.
    /// </summary>
    private Gallery G
    {
        get
        {
            display.RequireDisplay();
            lock (Gate) return _gallery ??= Gallery.Draw();
        }
    }

    [Fact]
    public void The_window_draws_without_errors()
    {
        Assert.Equal(0, G.Result.DrawingErrors);
        Assert.Empty(G.Errors);
        Assert.Equal((1280, 720), (G.Picture.Width, G.Picture.Height));
    }

    [Fact]
    public void The_sky_is_the_clear_colour_and_the_floor_is_below_it()
    {
        // The clear colour (0.25, 0.35, 0.55) times 255 is about (64, 89, 140); each range allows
        // 3 either way.
        var (r, g, b, _) = G.Picture[640, 150];
        Assert.InRange(r, 61, 67);
        Assert.InRange(g, 86, 92);
        Assert.InRange(b, 137, 143);
        // The floor's own colour is grey but the ambient light is slightly blue, so red and blue
        // may differ a little. The sky's differ by about 76, so sky showing here would fail.
        var floor = G.Picture[640, 450];
        Assert.True(Math.Abs(floor.R - floor.B) < 12, $"the floor at the bottom should be grey, not {floor}");
    }

    [Fact]
    public void Lit_faces_of_a_cube_are_where_the_engine_projects_them_and_shaded_apart()
    {
        var faces = G.VisibleCubeFaces;
        // The camera stands above a cube turned 35 degrees, so it sees the top and two sides.
        Assert.Equal(3, faces.Count);
        // Starting 3 pixels up and left centres the 7 by 7 patch on the projected point.
        var lumas = faces.Select(p => G.Picture.Luma((int)p.X - 3, (int)p.Y - 3, 7, 7)).ToArray();
        foreach (var p in faces)
        {
            var (r, g, _, _) = G.Picture[(int)p.X, (int)p.Y];
            Assert.True(r > g + 30, $"the red cube should be at {p}, found {G.Picture[(int)p.X, (int)p.Y]}");
        }
        // Compares each pair once: three faces give the pairs 0-1, 0-2 and 1-2.
        for (var i = 0; i < lumas.Length; i++)
            for (var j = i + 1; j < lumas.Length; j++)
                Assert.True(Math.Abs(lumas[i] - lumas[j]) > 5, $"faces {i} and {j} are lit alike: {string.Join(", ", lumas.Select(l => l.ToString("0")))}");
    }

    [Fact]
    public void A_sphere_is_shaded_from_its_lit_side_to_its_dark_side()
    {
        var (lit, dark) = G.SphereSides;
        var a = G.Picture.Luma((int)lit.X - 2, (int)lit.Y - 2, 5, 5);
        var b = G.Picture.Luma((int)dark.X - 2, (int)dark.Y - 2, 5, 5);
        Assert.True(a > b + 25, $"lit side {a:0}, dark side {b:0}");
    }

    [Fact]
    public void A_blit_pass_with_a_material_value_reaches_the_render_texture_shown_in_the_ui()
    {
        // The probe camera clears to magenta; its pass inverts it to green, and an image shows the result.
        var (r, g, b, _) = G.Picture[70, 650];
        // The pixel is the centre of ProbeView, which covers (20, 600) to (120, 700). With _Amount
        // at 1 the shader gives 1 - c, so (1, 0, 1) becomes (0, 1, 0); magenta here would mean the
        // pass did not take effect.
        Assert.True(r < 20 && g > 235 && b < 20, $"expected green, found ({r}, {g}, {b})");
    }

    [Fact]
    public void Every_icon_draws_a_shape_of_its_own_and_an_unknown_one_the_plain_shape()
    {
        var names = Gallery.IconNames;
        var cells = names.Select((_, i) => Gallery.IconCell(i)).ToArray();
        // Stops before the last name, which is the unknown one and is checked separately below.
        for (var i = 0; i < names.Length - 1; i++)
        {
            var cover = Coverage(cells[i]);
            Assert.True(cover is > 0.08 and < 0.9, $"{names[i]} covers {cover:P0} of its box");
        }
        Assert.True(Coverage(cells[^1]) > 0.95, "an unknown sprite should draw the plain rectangle");
        // Includes the unknown name, so a known icon that fell back to the plain rectangle would
        // fail here as well.
        for (var i = 0; i < names.Length; i++)
            for (var j = i + 1; j < names.Length; j++)
                Assert.True(MeanDifference(cells[i], cells[j]) > 3, $"{names[i]} and {names[j]} look the same");
    }

    [Fact]
    public void A_disabled_button_is_greyed_next_to_an_enabled_one()
    {
        // Both points are the centres of their buttons, which share one orange and one size, so
        // only the disabled state can set them apart.
        var on = G.Picture[100, 530];
        var off = G.Picture[280, 530];
        Assert.True(on.R > 200 && on.G is > 100 and < 160, $"enabled button {on}");
        // With the enabled button at about (255, 128, 26), the disabled one needs red below 153
        // and a red-blue gap below about 138.
        Assert.True(off.R < on.R * 0.6 && (off.R - off.B) < (on.R - on.B) * 0.6, $"disabled {off} vs enabled {on}");
    }

    [Fact]
    public void A_mask_clips_its_children_to_its_rectangle()
    {
        Assert.True(G.Picture.Luma(500, 525, 10, 10) > 240, "inside the mask the child shows");
        // The mask ends at x = 550 but its child runs on to 650, so this patch, x 556 to 595,
        // would be white without clipping.
        Assert.True(G.Picture.Luma(556, 525, 40, 10) < 10, "past the mask the child is cut off");
    }

    [Fact]
    public void Cyrillic_and_Greek_letters_are_drawn_as_themselves_not_as_question_marks()
    {
        // Turns a box into a row-major bitmap, true where the pixel is brighter than 128. In a box
        // 120 wide, the pixel at (5, 2) lands at index 245.
        bool[] Ink(Rect r)
        {
            var ink = new bool[(int)r.Width * (int)r.Height];
            for (var y = 0; y < (int)r.Height; y++)
                for (var x = 0; x < (int)r.Width; x++)
                    ink[y * (int)r.Width + x] = G.Picture.Luma((int)r.X + x, (int)r.Y + y, 1, 1) > 128;
            return ink;
        }
        var unknown = Ink(Gallery.UnknownBox);
        foreach (var box in new[] { Gallery.CyrillicBox, Gallery.GreekBox })
        {
            var ink = Ink(box);
            Assert.True(ink.Count(b => b) > 60, $"no letters drawn at {box}");
            // Zip pairs pixels at the same offset, which only works because the three letter boxes
            // have the same size.
            var differ = ink.Zip(unknown).Count(p => p.First != p.Second);
            Assert.True(differ > 80, $"the letters at {box} look like the question marks ({differ} pixels apart)");
        }
    }

    [Fact]
    public void Text_too_long_for_its_box_stays_inside_it()
    {
        var box = Gallery.TextBox;
        var inside = 0;
        // Scans 12 pixels beyond the box on each side. That margin must stay black and free of
        // other elements, since any bright pixel there counts as escaped text; it reaches up to y
        // = 488, just inside the bottom strip that starts at 480.
        for (var y = (int)box.Y - 12; y < box.YMax + 12; y++)
            for (var x = (int)box.X - 12; x < box.XMax + 12; x++)
            {
                var bright = G.Picture.Luma(x, y, 1, 1) > 60;
                // Allows one pixel of overhang for softened glyph edges.
                var within = x >= box.X - 1 && x <= box.XMax + 1 && y >= box.Y - 1 && y <= box.YMax + 1;
                if (bright && !within) Assert.Fail($"text pixel outside its box at ({x}, {y})");
                if (bright) inside++;
            }
        Assert.True(inside > 60, "the text should still be drawn");
    }

    [Fact]
    public void Radial_fill_rotation_rounding_and_group_alpha_are_drawn()
    {
        // A quarter of a circle, from the top clockwise: the top-right quarter only.
        Assert.True(G.Picture.Luma(1020, 525, 4, 4) > 240, "radial fill: top right");
        // The circle's centre is (1000, 550), so this patch and the next lie left of it, where a
        // quarter fill from the top clockwise must not reach.
        Assert.True(G.Picture.Luma(970, 570, 4, 4) < 15, "radial fill: bottom left stays empty");
        Assert.True(G.Picture.Luma(990, 525, 4, 4) < 15, "radial fill: top left stays empty");
        // Turned 45 degrees counter-clockwise: the bar's right end goes up.
        Assert.True(G.Picture.Luma(1172, 515, 4, 4) > 200, "rotation: up and right is on the bar");
        // The bar's centre is (1140, 550). The patch above lies about 34 right and 33 up from it,
        // on the turned bar; this one mirrors it downwards, where a bar turned the other way would
        // show.
        Assert.True(G.Picture.Luma(1172, 583, 4, 4) < 15, "rotation: down and right is off it");
        // Rounded corners are cut away; the middle is full.
        Assert.True(G.Picture.Luma(351, 601, 3, 3) < 15);
        Assert.True(G.Picture.Luma(395, 645, 10, 10) > 240);
        // A white square at half opacity over black.
        Assert.InRange(G.Picture.Luma(240, 640, 20, 20), 115, 141);
    }

    private Picture P => G.Picture;

    /// <summary>
    /// Gives the share, 0 to 1, of the box's pixels brighter than 100. It relies on white shapes
    /// over a black strip.
    /// </summary>
    private double Coverage(Rect r)
    {
        var n = 0;
        for (var y = (int)r.Y; y < r.YMax; y++)
            for (var x = (int)r.X; x < r.XMax; x++)
                if (P.Luma(x, y, 1, 1) > 100) n++;
        return n / (r.Width * r.Height);
    }

    /// <summary>
    /// Averages the brightness difference of pixels at equal offsets. The size comes from the first
    /// box, so both must be equally large.
    /// </summary>
    private double MeanDifference(Rect a, Rect b)
    {
        double sum = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                sum += Math.Abs(P.Luma((int)a.X + x, (int)a.Y + y, 1, 1) - P.Luma((int)b.X + x, (int)b.Y + y, 1, 1));
        return sum / (a.Width * a.Height);
    }
}

/// <summary>The test scene, drawn once, and where its parts should appear.</summary>
internal sealed class Gallery
{
    /// <summary>
    /// The index of a name picks its cell. The last entry must stay a name with no icon, because
    /// the icon test treats it as the fallback case.
    /// </summary>
    public static readonly string[] IconNames =
    {
        "icon:gold", "icon:diamond", "icon:ticket", "icon:spin", "icon:close", "icon:arrow-left", "icon:arrow-right",
        "icon:settings", "icon:user", "icon:trophy", "icon:gift", "icon:cart", "icon:play", "icon:coin", "icon:nope",
    };

    public static readonly Rect TextBox = new(700, 500, 200, 40);
    public static readonly Rect CyrillicBox = new(500, 650, 120, 40);
    public static readonly Rect GreekBox = new(640, 650, 120, 40);
    public static readonly Rect UnknownBox = new(780, 650, 120, 40);

    /// <summary>
    /// Cells are 64 wide with gaps of 20. The fifteenth runs from x = 1186 to 1250; a sixteenth
    /// would end at 1334, past the 1280 pixel window.
    /// </summary>
    public static Rect IconCell(int i) => new(10 + i * 84, 18, 64, 64);

    public required Picture Picture { get; init; }
    public required DesktopRunResult Result { get; init; }
    public required IReadOnlyList<string> Errors { get; init; }
    public required IReadOnlyList<Vector2> VisibleCubeFaces { get; init; }
    public required (Vector2 Lit, Vector2 Dark) SphereSides { get; init; }

    public static Gallery Draw()
    {
        var dir = Directory.CreateTempSubdirectory("tarmaris-gallery-").FullName;
        try
        {
            var assets = Path.Combine(dir, "assets");
            // Works on a copy, so the test shader can be added without changing the assets in the
            // build output.
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), assets);
            File.WriteAllText(Path.Combine(assets, "shaders", "test-invert.fs"), """
                #version 330
                in vec2 fragTexCoord;
                in vec4 fragColor;
                uniform sampler2D texture0;
                uniform float _Amount;
                out vec4 finalColor;
                void main() { vec4 c = texture(texture0, fragTexCoord); finalColor = vec4(mix(c.rgb, 1.0 - c.rgb, _Amount), 1.0); }
                """);

            var host = new GameHost(new GameHostOptions { RandomSeed = 1 });
            Camera? main = null;
            Transform? cube = null;
            Transform? sphere = null;
            // The scene callback hands out the camera and the two transforms; they are null until
            // LoadNow has run it.
            host.Scenes.Add("Gallery", h => (main, cube, sphere) = Build(h));
            host.Scenes.LoadNow("Gallery");
            var shot = Path.Combine(dir, "gallery.png");
            // The capture is asked for at frame index 2, so MaxFrames has to stay above that or no
            // file is written for Png.Read.
            var result = DesktopLoop.Run(host, new DesktopOptions
            {
                AssetsFolder = assets,
                MaxFrames = 3,
                FixedDelta = 1f / 60f,
                Unpaced = true,
                Audio = false,
                BeforeFrame = i => { if (i == 2) host.App.CaptureScreenshot(shot); },
            });
            // The picture is read here, before the finally block deletes the folder that holds it.
            return new Gallery
            {
                Picture = Png.Read(shot),
                Result = result,
                Errors = host.Log.Errors.Select(e => e.Message).ToArray(),
                VisibleCubeFaces = CubeFaces(main!, cube!),
                SphereSides = Sides(main!, sphere!, host),
            };
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Viewport y grows upwards while picture rows grow downwards, hence the flip: (0.5, 0.25) on a
    /// 1280 by 720 screen becomes (640, 540).
    /// </summary>
    private static Vector2 OnScreen(Camera cam, Vector3 world)
    {
        var v = cam.WorldToViewportPoint(world);
        return new Vector2(v.X * cam.Host.Screen.Width, (1f - v.Y) * cam.Host.Screen.Height);
    }

    private static List<Vector2> CubeFaces(Camera cam, Transform cube)
    {
        var eye = cam.Transform.Position;
        var faces = new List<Vector2>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var centre = cube.TransformPoint(n * 0.5f);
            // A face is visible when its normal points towards the eye. For the top face the
            // product is 1.5, for the bottom one -2.5; the 0.05 leaves out faces seen almost
            // edge-on.
            if (Vector3.Dot(cube.TransformDirection(n), eye - centre) > 0.05f) faces.Add(OnScreen(cam, centre));
        }
        return faces;
    }

    private static (Vector2, Vector2) Sides(Camera cam, Transform sphere, GameHost host)
    {
        // Forward is the way the light travels, so the sun lies towards -sun. The scene must keep
        // a single light for this lookup to be unambiguous.
        var sun = host.FindObjectOfType<Light>()!.Transform.Forward;
        var toEye = Vector3.Normalize(cam.Transform.Position - sphere.Position);
        // Points on the sphere facing the camera, one towards the sun and one away from it.
        var side = Vector3.Normalize(-sun - Vector3.Dot(-sun, toEye) * toEye);
        // A sideways share of 1.2 tilts the point about 50 degrees from the view direction, well
        // short of the outline. The 0.7 must match the sphere's radius in Build.
        var lit = sphere.Position + Vector3.Normalize(toEye + side * 1.2f) * 0.7f;
        var dark = sphere.Position + Vector3.Normalize(toEye - side * 1.2f) * 0.7f;
        return (OnScreen(cam, lit), OnScreen(cam, dark));
    }

    private static (Camera, Transform, Transform) Build(GameHost h)
    {
        h.Render.AmbientLight = new Color(0.3f, 0.32f, 0.36f);
        var camGo = h.CreateObject("Camera");
        camGo.Transform.Position = new Vector3(0, 2.5f, -5f);
        camGo.Transform.LookAt(new Vector3(0, 0.5f, 0));
        var cam = camGo.AddComponent<Camera>(c => { c.ClearColor = new Color(0.25f, 0.35f, 0.55f); c.FarClip = 1000f; });

        var sun = h.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50, -30, 0));
        sun.AddComponent<Light>(l => l.Intensity = 1f);

        h.CreateObject("Floor").AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Plane(30f); r.Material = new Material(new Color(0.5f, 0.5f, 0.5f)); });
        var cube = h.CreateObject("Cube");
        cube.Transform.Position = new Vector3(-1.3f, 0.5f, 0f);
        cube.Transform.LocalEulerAngles = new Vector3(0, 35, 0);
        cube.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cube; r.Material = new Material(new Color(0.85f, 0.2f, 0.2f)); });
        var ball = h.CreateObject("Sphere");
        ball.Transform.Position = new Vector3(1.4f, 0.8f, 0f);
        ball.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere(0.7f, 24, 32); r.Material = new Material(new Color(0.3f, 0.75f, 0.35f)); });

        // A camera into a render texture, turned to the empty sky; its pass inverts what it saw.
        var probeTexture = new RenderTexture(64, 64, "probe");
        var probeGo = h.CreateObject("Probe");
        probeGo.Transform.Position = new Vector3(0, 50, 0);
        // The small x offset keeps the view from being exactly vertical, where a vertical up
        // vector defines no sideways axis.
        probeGo.Transform.LookAt(new Vector3(0.01f, 100, 0));
        var probe = probeGo.AddComponent<Camera>(c => { c.ClearColor = new Color(1f, 0f, 1f); c.TargetTexture = probeTexture; c.Depth = -1; });
        var invert = new Material(Color.White, "test-invert");
        invert.SetFloat(ShaderIds.PropertyToID("_Amount"), 1f);
        h.Render.AddFeature(new InvertFeature(probe, invert));

        var canvasGo = h.CreateObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        // One canvas unit is one window pixel, which is what lets the tests use the same numbers
        // as the boxes below.
        canvasGo.AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
        var canvas = canvasGo.Transform;

        // Comes before the icons so that they are drawn over it; the coverage test needs black
        // behind them.
        Box(h, canvas, "IconStrip", new Rect(0, 0, 1280, 100), Color.Black);
        for (var i = 0; i < IconNames.Length; i++) Box(h, canvas, IconNames[i], IconCell(i), Color.White).Sprite = IconNames[i];

        Box(h, canvas, "BottomStrip", new Rect(0, 480, 1280, 240), Color.Black);
        var orange = new Color(1f, 0.5f, 0.1f);
        Box(h, canvas, "On", new Rect(20, 500, 160, 60), orange).GameObject.AddComponent<Button>();
        Box(h, canvas, "Off", new Rect(200, 500, 160, 60), orange).GameObject.AddComponent<Button>(b => b.Interactable = false);

        var mask = Node(h, canvas, "Mask", new Rect(400, 500, 150, 60));
        mask.AddComponent<Mask>();
        // Placed relative to the mask, so it covers x 400 to 650, 100 pixels more than the mask
        // shows.
        Box(h, mask.Transform, "Masked", new Rect(0, 0, 250, 60), Color.White);

        var text = Node(h, canvas, "Overflow", TextBox);
        text.AddComponent<Text>(t =>
        {
            t.Value = "This notice is much too long for the little box it has been given here";
            t.FontSize = 40;
            t.MinFontSize = 12;
            t.Color = Color.White;
        });

        // All three texts have three characters, one font size and equal boxes, so the bitmaps
        // differ only by the glyphs drawn.
        foreach (var (box, value) in new[] { (CyrillicBox, "ЖЯЮ"), (GreekBox, "ΩΔΨ"), (UnknownBox, "???") })
            Node(h, canvas, "Letters " + value, box).AddComponent<Text>(t =>
            {
                t.Value = value;
                t.FontSize = 30;
                t.Color = Color.White;
            });

        var radial = Box(h, canvas, "Radial", new Rect(950, 500, 100, 100), Color.White);
        radial.Shape = ImageShape.Circle;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillAmount = 0.25f;

        Box(h, canvas, "Turned", new Rect(1080, 540, 120, 20), Color.White).Rotation = 45f;
        Box(h, canvas, "ProbeView", new Rect(20, 600, 100, 100), Color.White).Texture = probeTexture;
        var faded = Node(h, canvas, "Faded", new Rect(200, 600, 100, 100));
        // The alpha sits on the parent while the child stays opaque white, so the expected
        // brightness of about 128 shows that the group's alpha reaches its children.
        faded.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        Box(h, faded.Transform, "Half", new Rect(0, 0, 100, 100), Color.White);
        var round = Box(h, canvas, "Round", new Rect(350, 600, 100, 100), Color.White);
        round.Shape = ImageShape.RoundedRectangle;
        // The corner patch the test reads is about 40 pixels from the arc's centre at (380, 630),
        // outside the radius of 30, so it must be black.
        round.CornerRadius = 30f;

        return (cam, cube.Transform, ball.Transform);
    }

    /// <summary>
    /// The rectangle is measured from the parent's corner in pixels, so nested elements use offsets
    /// within their parent.
    /// </summary>
    private static GameObject Node(GameHost h, Transform parent, string name, Rect r)
    {
        var go = h.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(r.Width, r.Height), new Vector2(r.X, r.Y));
        return go;
    }

    private static Image Box(GameHost h, Transform parent, string name, Rect r, Color c) =>
        Node(h, parent, name, r).AddComponent<Image>(i => i.Color = c);

    /// <summary>
    /// Creates each target folder first, since File.Copy does not. An existing target file makes
    /// the copy throw, so the destination should be new; empty folders are not carried over.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private sealed class InvertFeature(Camera only, Material material) : RendererFeature
    {
        public override void AddRenderPasses(RenderPassQueue queue, CameraData camera)
        {
            // The check keeps the inversion to the probe camera; without it the main picture would
            // be inverted too.
            if (camera.Camera == only) queue.Enqueue(new InvertPass(material) { Event = RenderPassEvent.AfterRenderingPostProcessing });
        }
    }

    private sealed class InvertPass(Material material) : RenderPass
    {
        private static readonly int Temp = ShaderIds.PropertyToID("_InvertTemp");

        public override void Execute(RenderContext context, CameraData camera)
        {
            var cb = CommandBufferPool.Get("invert");
            // A pass should not read the target it writes, so the inverted picture goes to a
            // temporary texture first and is then copied back without a material.
            cb.GetTemporaryRT(Temp, camera.Width, camera.Height);
            cb.Blit(RenderTargetId.CameraTarget, RenderTargetId.Temporary(Temp), material);
            cb.Blit(RenderTargetId.Temporary(Temp), RenderTargetId.CameraTarget);
            cb.ReleaseTemporaryRT(Temp);
            context.ExecuteCommandBuffer(cb);
            // The buffer goes back to the pool only after it has been executed, since another user
            // could then refill it.
            CommandBufferPool.Release(cb);
        }
    }
}
