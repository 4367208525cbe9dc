using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Game.RainFx;

/// <summary>
/// The rain lens pass: copies the camera image, optionally blurs a reduced copy, draws the drops into a reduced
/// drop buffer and composites them back onto the camera image. Shader contract: blur material passes 0
/// (down-sample), 1 and 2 (the two blur steps); rain material passes 0 (drops) and 1 (composite, reading
/// "_SrcTex" and "_Params" = (fade, intensity, 0, 0)).
/// </summary>
public sealed class CustomRenderPass : RenderPass
{
    public RealisticRainDropSettings settings = new();
    public readonly string profilerTag;
    public int sourceId_copy;
    public RenderTargetId sourceRT_copy;
    public int sourceRT_width;
    public int sourceRT_height;
    public int blurBufferId;
    public int blurTempBufferId;
    public int rainDropBufferId;
    public int srcTexPropId;
    public int paramsPropId;

    public CustomRenderPass(string profilerTag)
    {
        this.profilerTag = profilerTag;
    }

    /// <summary>The camera colour target the pass reads and writes.</summary>
    public RenderTargetId source { get; set; } = RenderTargetId.CameraTarget;

    public void Setup(RenderTargetId source) => this.source = source;

    public void FrameCleanup(CommandBuffer cmd) { }

    /// <summary>Keeps the camera's size and asks for the full-size copy of its image.</summary>
    public void Configure(CommandBuffer cmd, CameraData cameraTextureDescriptor)
    {
        sourceRT_width = cameraTextureDescriptor.Width;
        sourceRT_height = cameraTextureDescriptor.Height;
        sourceId_copy = ShaderIds.PropertyToID("_SourceRT_Copy");
        cmd.GetTemporaryRT(sourceId_copy, sourceRT_width, sourceRT_height, FilterMode.Bilinear);
        sourceRT_copy = RenderTargetId.Temporary(sourceId_copy);
        blurBufferId = ShaderIds.PropertyToID("_BlurBuffer");
        blurTempBufferId = ShaderIds.PropertyToID("_BlurTempBuffer");
        rainDropBufferId = ShaderIds.PropertyToID("_RainDropBuffer");
        srcTexPropId = ShaderIds.PropertyToID("_SrcTex");
        paramsPropId = ShaderIds.PropertyToID("_Params");
    }

    public override void Execute(RenderContext context, CameraData renderingData)
    {
        // The pipeline here has no configure step of its own, so the pass runs it first, in its own buffer.
        var setup = CommandBufferPool.Get(profilerTag);
        Configure(setup, renderingData);
        context.ExecuteCommandBuffer(setup);
        CommandBufferPool.Release(setup);
        Render(context);
    }

    private void Render(RenderContext context)
    {
        var s = settings;
        var cmd = CommandBufferPool.Get(profilerTag);
        cmd.Blit(source, sourceRT_copy);

        var blurBuffer = RenderTargetId.Temporary(blurBufferId);
        if (s.blur)
        {
            var shift = DownSampleShift(s.blurDownSampleNum, sourceRT_width, sourceRT_height);
            var k = 1f / (1 << shift);
            var downSampleValue = ShaderIds.PropertyToID("_DownSampleValue");
            cmd.SetGlobalFloat(downSampleValue, s.blurSpreadSize * k);
            int bw = sourceRT_width >> shift, bh = sourceRT_height >> shift;
            var blurTemp = RenderTargetId.Temporary(blurTempBufferId);
            cmd.GetTemporaryRT(blurBufferId, bw, bh, FilterMode.Bilinear);
            cmd.Blit(sourceRT_copy, blurBuffer, s.blurMaterial, 0);
            for (var i = 0; i < s.blurIterations; i++)
            {
                cmd.SetGlobalFloat(downSampleValue, s.blurSpreadSize * k + i);
                cmd.GetTemporaryRT(blurTempBufferId, bw, bh, FilterMode.Bilinear);
                cmd.Blit(blurBuffer, blurTemp, s.blurMaterial, 1);
                cmd.ReleaseTemporaryRT(blurBufferId);
                cmd.GetTemporaryRT(blurBufferId, bw, bh, FilterMode.Bilinear);
                cmd.Blit(blurTemp, blurBuffer, s.blurMaterial, 2);
                cmd.ReleaseTemporaryRT(blurTempBufferId);
            }
        }

        cmd.SetGlobalTexture(srcTexPropId, sourceRT_copy);
        cmd.SetGlobalVector(paramsPropId, new Vector4(s.fade, s.intensity, 0f, 0f));
        var d = DropDivisor(s.rtQuality);
        var dropBuffer = RenderTargetId.Temporary(rainDropBufferId);
        cmd.GetTemporaryRT(rainDropBufferId, sourceRT_width / d, sourceRT_height / d, FilterMode.Bilinear);
        // Blits replace their destination here rather than blend, so the composite also needs the sharp copy
        // for the glass between the drops; the material carries it under the copy's own name.
        if (s.rainMaterial is { } rain) rain.Textures[sourceId_copy] = sourceRT_copy;
        cmd.Blit(sourceRT_copy, dropBuffer, s.rainMaterial, 0);
        if (s.blur) cmd.SetGlobalTexture(srcTexPropId, blurBuffer);
        cmd.Blit(dropBuffer, source, s.rainMaterial, 1);
        if (s.blur) cmd.ReleaseTemporaryRT(blurBufferId);
        cmd.ReleaseTemporaryRT(rainDropBufferId);

        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
        CommandBufferPool.Release(cmd);
    }

    /// <summary>5 − rtQuality, kept at 1 or more so a quality above 4 means full size rather than a fault.</summary>
    public static int DropDivisor(int rtQuality) => (int)Math.Clamp(5L - rtQuality, 1L, int.MaxValue);

    /// <summary>The blur's down-sample power, kept where the reduced copy still has at least one pixel each way.</summary>
    public static int DownSampleShift(int blurDownSampleNum, int width, int height)
    {
        var smallest = Math.Max(1, Math.Min(width, height));
        var most = 0;
        while (most < 30 && smallest >> (most + 1) >= 1) most++;
        return Math.Clamp(blurDownSampleNum, 0, most);
    }
}
