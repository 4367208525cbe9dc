using Tarmaris.Engine;

namespace Tarmaris.Game.RainFx;

/// <summary>
/// The rain lens settings held by the pipeline with its feature. The pass shares this object, so an edit shows in
/// the next frame.
/// </summary>
public sealed class RealisticRainDropSettings
{
    /// <summary>When the pass runs within the camera's frame.</summary>
    public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRenderingTransparents;

    /// <summary>Down-sample (pass 0) and the two blur steps (passes 1 and 2).</summary>
    public Material? blurMaterial;

    /// <summary>Drops (pass 0) and the composite onto the camera image (pass 1).</summary>
    public Material? rainMaterial;

    /// <summary>Refract a blurred copy of the scene instead of the sharp one.</summary>
    public bool blur;

    /// <summary>The blur works at the camera size divided by 2 to this power.</summary>
    public int blurDownSampleNum = 2;

    public float blurSpreadSize = 3.0f;

    /// <summary>0 or less: the down-sampled copy is used as it is.</summary>
    public int blurIterations = 3;

    /// <summary>At most 4: the drop buffer is the camera size divided by 5 minus this.</summary>
    public int rtQuality = 3;

    /// <summary>How much of the drops shows (the rain material's _Params.x).</summary>
    public float fade = 1.0f;

    /// <summary>How hard it rains (the rain material's _Params.y).</summary>
    public float intensity = 1.75f;
}
