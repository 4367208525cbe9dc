/*
 * Checks the rain effect by recording its render commands and comparing them as text, which lets
 * the tests assert order, buffer sizes and shader passes. Pipeline sets up a host with a camera
 * and the feature, Record asks the host for the command buffers at a chosen camera size, and
 * Commands turns them into one string per command through Describe. Expected strings must match
 * that format exactly, so a change to Describe means changing them too. Settings are read while
 * recording, so a test edits them before it calls Record.
 */
using System.Globalization;
using Tarmaris.Engine;
using Tarmaris.Game.RainFx;

namespace Tarmaris.Game.Tests.RainFx;

public class RainPassTests
{
    /// <summary>
    /// Both materials are set before the edit runs, so a test can take one away again. The feature
    /// joins the host only after the edit.
    /// </summary>
    private static (GameHost host, RealisticRainDrop feature, Camera camera) Pipeline(Action<RealisticRainDropSettings>? edit = null)
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 3 });
        var camera = host.CreateObject("Main Camera").AddComponent<Camera>();
        var feature = new RealisticRainDrop();
        feature.settings.rainMaterial = RainAssets.RainMaterial();
        feature.settings.blurMaterial = RainAssets.BlurMaterial();
        edit?.Invoke(feature.settings);
        host.Render.AddFeature(feature);
        return (host, feature, camera);
    }

    private static string Name(int id) => ShaderIds.NameOf(id);

    /// <summary>
    /// Prints at most three decimals, with a dot whatever the machine's culture: 3 / 32 = 0.09375
    /// becomes 0.094 and 1 stays 1.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// A blit shows its shader and pass, as in rain#0, only when it has a material, so a plain copy
    /// reads differently from a shaded one. A command kind without its own arm falls back to
    /// ToString, so an unexpected command still shows up and breaks a comparison of the full list.
    /// </summary>
    private static string Describe(RenderCommand c) => c switch
    {
        GetTemporaryCommand g => $"get {Name(g.Id)} {g.Width}x{g.Height}",
        ReleaseTemporaryCommand r => $"release {Name(r.Id)}",
        BlitCommand b => $"blit {b.Source} -> {b.Destination}" + (b.Material is { } m ? $" {m.Shader}#{b.Pass}" : ""),
        SetGlobalFloatCommand f => $"float {Name(f.Id)} {F(f.Value)}",
        SetGlobalVectorCommand v => $"vector {Name(v.Id)} ({F(v.Value.X)}, {F(v.Value.Y)}, {F(v.Value.Z)}, {F(v.Value.W)})",
        SetGlobalTextureCommand t => $"texture {Name(t.Id)} = {t.Target}",
        _ => c.ToString(),
    };

    private static RenderContext Record(GameHost host, Camera camera, int width, int height) =>
        host.Render.RecordPasses(new CameraData(camera, width, height));

    private static string[] Commands(RenderContext context) =>
        context.Buffers.SelectMany(b => b.Buffer.Commands).Select(Describe).ToArray();

    /// <summary>
    /// The size is written in, so these two lines fit only a recording at 1920x1080.
    /// </summary>
    private static readonly string[] Copy = { "get _SourceRT_Copy 1920x1080", "blit camera -> _SourceRT_Copy" };

    /// <summary>
    /// The default quality of 3 divides the camera size by 5 - 3 = 2, hence 960x540. The first two
    /// components of _Params are fade and intensity.
    /// </summary>
    [Fact]
    public void Default_settings_copy_the_image_draw_half_size_drops_and_composite_them_back()
    {
        var (host, _, camera) = Pipeline();
        var context = Record(host, camera, 1920, 1080);
        Assert.Equal(Copy.Concat(new[]
        {
            "texture _SrcTex = _SourceRT_Copy",
            "vector _Params (1, 1.75, 0, 0)",
            "get _RainDropBuffer 960x540",
            "blit _SourceRT_Copy -> _RainDropBuffer rain#0",
            "blit _RainDropBuffer -> camera rain#1",
            "release _RainDropBuffer",
        }), Commands(context));
        // Describe leaves out the buffer's event and name and the filter of a temporary, so they
        // are checked on the objects themselves.
        Assert.All(context.Buffers, b => Assert.Equal((RenderPassEvent.AfterRenderingTransparents, "RealisticRainDrop"), (b.Event, b.Buffer.Name)));
        Assert.All(context.Buffers.SelectMany(b => b.Buffer.Commands).OfType<GetTemporaryCommand>(), g => Assert.Equal(FilterMode.Bilinear, g.Filter));
    }

    [Fact]
    public void Blur_down_samples_then_ping_pongs_each_iteration_and_the_composite_reads_the_blur_buffer()
    {
        var (host, _, camera) = Pipeline(s => s.blur = true);
        // One iteration goes to the temporary buffer and back, so its result ends in _BlurBuffer,
        // where the next iteration or the composite reads it. _BlurBuffer is released once it has
        // been read, then taken again under the same name for the way back.
        var iteration = new Func<string, string[]>(value => new[]
        {
            $"float _DownSampleValue {value}",
            "get _BlurTempBuffer 480x270",
            "blit _BlurBuffer -> _BlurTempBuffer rain-blur#1",
            "release _BlurBuffer",
            "get _BlurBuffer 480x270",
            "blit _BlurTempBuffer -> _BlurBuffer rain-blur#2",
            "release _BlurTempBuffer",
        });
        // The default power of 2 shifts 1920x1080 down to 480x270 and divides the spread of 3 by
        // 4, giving 0.75. Each iteration adds its index to that: 0.75, 1.75, 2.75. _SrcTex is set
        // twice because the drops are drawn with the sharp copy and composited with the blurred
        // one.
        var expected = Copy
            .Concat(new[] { "float _DownSampleValue 0.75", "get _BlurBuffer 480x270", "blit _SourceRT_Copy -> _BlurBuffer rain-blur#0" })
            .Concat(iteration("0.75")).Concat(iteration("1.75")).Concat(iteration("2.75"))
            .Concat(new[]
            {
                "texture _SrcTex = _SourceRT_Copy",
                "vector _Params (1, 1.75, 0, 0)",
                "get _RainDropBuffer 960x540",
                "blit _SourceRT_Copy -> _RainDropBuffer rain#0",
                "texture _SrcTex = _BlurBuffer",
                "blit _RainDropBuffer -> camera rain#1",
                "release _BlurBuffer",
                "release _RainDropBuffer",
            });
        Assert.Equal(expected, Commands(Record(host, camera, 1920, 1080)));
    }

    [Fact]
    public void Blur_without_iterations_composites_the_down_sampled_copy()
    {
        var (host, _, camera) = Pipeline(s => { s.blur = true; s.blurIterations = 0; });
        var commands = Commands(Record(host, camera, 1920, 1080));
        Assert.DoesNotContain(commands, c => c.Contains("_BlurTempBuffer", StringComparison.Ordinal));
        var downSample = Array.IndexOf(commands, "blit _SourceRT_Copy -> _BlurBuffer rain-blur#0");
        var readsBlur = Array.IndexOf(commands, "texture _SrcTex = _BlurBuffer");
        var composite = Array.IndexOf(commands, "blit _RainDropBuffer -> camera rain#1");
        // IndexOf gives -1 for a missing command. Requiring the first index to be 0 or more and
        // the others to rise from it proves that all three exist as well as their order.
        Assert.True(downSample >= 0 && downSample < readsBlur && readsBlur < composite, string.Join("\n", commands));
    }

    /// <summary>
    /// Division drops the fraction and each side stays at least 1: quality 2 gives 1000 / 3 = 333
    /// and 500 / 3 = 166, while quality 1 gives 3 / 4 = 0, raised to 1. The int.MinValue case
    /// guards the subtraction 5 - quality, which does not fit in an int there.
    /// </summary>
    [Theory]
    [InlineData(4, 1920, 1080, "1920x1080")]
    [InlineData(3, 1920, 1080, "960x540")]
    [InlineData(0, 1920, 1080, "384x216")]
    [InlineData(2, 1000, 500, "333x166")]
    [InlineData(1, 3, 3, "1x1")]
    // Past the top quality the drops are drawn at full size rather than failing.
    [InlineData(5, 640, 360, "640x360")]
    [InlineData(int.MaxValue, 640, 360, "640x360")]
    [InlineData(int.MinValue, 640, 360, "1x1")]
    public void The_drop_buffer_is_the_camera_size_divided_by_five_minus_the_quality(int quality, int w, int h, string size)
    {
        var (host, _, camera) = Pipeline(s => s.rtQuality = quality);
        Assert.Contains($"get _RainDropBuffer {size}", Commands(Record(host, camera, w, h)));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The power halves the size and the spread together. For 64x32 a power of 12 acts as 5, the
    /// last shift that leaves the shorter side a pixel: 64 &gt;&gt; 5 = 2, 32 &gt;&gt; 5 = 1, and
    /// the spread is 3 / 32. A negative power acts as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1920, 1080, "1920x1080", "3")]
    [InlineData(1, 1920, 1080, "960x540", "1.5")]
    // Kept at a reduced copy of one pixel or more, never a shift past the picture or a negative one.
    [InlineData(12, 64, 32, "2x1", "0.094")]
    [InlineData(-2, 64, 32, "64x32", "3")]
    public void The_blur_size_and_spread_follow_the_down_sample_power(int power, int w, int h, string size, string spread)
    {
        var (host, _, camera) = Pipeline(s => { s.blur = true; s.blurDownSampleNum = power; s.blurIterations = 1; });
        var commands = Commands(Record(host, camera, w, h));
        // The two commands of the sharp copy take indexes 0 and 1, so the spread is at 2 and the
        // blur buffer at 3.
        Assert.Equal($"get _BlurBuffer {size}", commands[3]);
        Assert.Equal($"float _DownSampleValue {spread}", commands[2]);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void An_inactive_feature_adds_no_pass_and_comes_back_when_active_again()
    {
        var (host, feature, camera) = Pipeline();
        feature.SetActive(false);
        Assert.Empty(Record(host, camera, 1280, 720).Buffers);
        feature.SetActive(true);
        Assert.Contains("blit _RainDropBuffer -> camera rain#1", Commands(Record(host, camera, 1280, 720)));
    }

    /// <summary>
    /// The feature and its pass share one settings object, so edits in place need no new call to
    /// Create. The recording before the edits shows that values from an earlier frame are not kept.
    /// </summary>
    [Fact]
    public void Edits_to_the_settings_reach_the_pass_at_the_next_frame()
    {
        var (host, feature, camera) = Pipeline();
        Assert.Same(feature.settings, feature.scriptablePass!.settings);
        Record(host, camera, 1280, 720);
        feature.settings.fade = 0.5f;
        feature.settings.intensity = 3f;
        feature.settings.rtQuality = 4;
        var commands = Commands(Record(host, camera, 1280, 720));
        Assert.Contains("vector _Params (0.5, 3, 0, 0)", commands);
        Assert.Contains("get _RainDropBuffer 1280x720", commands);
    }

    [Fact]
    public void Every_camera_gets_the_pass_at_its_own_size_and_the_composite_can_reach_the_sharp_copy()
    {
        var (host, feature, camera) = Pipeline();
        var map = host.CreateObject("Minimap Camera").AddComponent<Camera>(c => c.TargetTexture = new RenderTexture(256, 256, "map"));
        Assert.Contains("get _RainDropBuffer 640x360", Commands(Record(host, camera, 1280, 720)));
        Assert.Contains("get _RainDropBuffer 128x128", Commands(Record(host, map, 256, 256)));
        // One pass serves both cameras, so its source size is that of the camera recorded last,
        // here the 256x256 map.
        var pass = feature.scriptablePass!;
        Assert.Equal((256, 256), (pass.sourceRT_width, pass.sourceRT_height));
        // The sharp copy is bound on the rain material under its own id, so it stays within the
        // shader's reach when _SrcTex points at the blur buffer.
        var copy = ShaderIds.PropertyToID("_SourceRT_Copy");
        Assert.Equal(RenderTargetId.Temporary(copy), feature.settings.rainMaterial!.Textures[copy]);
    }

    /// <summary>
    /// A missing material is a quiet case: no buffer is recorded and no error is logged.
    /// </summary>
    [Fact]
    public void Without_a_rain_material_nothing_is_drawn_over_the_picture()
    {
        var (host, _, camera) = Pipeline(s => s.rainMaterial = null);
        Assert.Empty(Record(host, camera, 1280, 720).Buffers);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_new_feature_has_the_documented_settings_and_one_pass_at_its_event()
    {
        var feature = new RealisticRainDrop();
        var s = feature.settings;
        Assert.Equal((RenderPassEvent.AfterRenderingTransparents, false, 2, 3.0f, 3, 3, 1.0f, 1.75f),
            (s.renderPassEvent, s.blur, s.blurDownSampleNum, s.blurSpreadSize, s.blurIterations, s.rtQuality, s.fade, s.intensity));
        Assert.Null(s.rainMaterial);
        // The event is changed before Create, so the pass has to take it from the settings as they
        // stand at that call.
        s.renderPassEvent = RenderPassEvent.AfterRenderingPostProcessing;
        feature.Create();
        Assert.Equal(RenderPassEvent.AfterRenderingPostProcessing, feature.scriptablePass!.Event);
        Assert.Equal("RealisticRainDrop", feature.scriptablePass.profilerTag);
    }
}
