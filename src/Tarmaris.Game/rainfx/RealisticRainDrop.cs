using Tarmaris.Engine;

namespace Tarmaris.Game.RainFx;

/// <summary>
/// Rain running down the lens: a renderer feature whose one pass draws drops over every camera's finished image.
/// Switched on and off through its active flag (see <see cref="RainDropController"/>).
/// </summary>
public sealed class RealisticRainDrop : RendererFeature
{
    public RealisticRainDropSettings settings = new();
    public CustomRenderPass? scriptablePass;

    public RealisticRainDrop()
    {
        Name = "RealisticRainDrop";
    }

    public override void Create()
    {
        scriptablePass = new CustomRenderPass("RealisticRainDrop")
        {
            settings = settings,
            Event = settings.renderPassEvent,
        };
    }

    public override void AddRenderPasses(RenderPassQueue renderer, CameraData renderingData)
    {
        if (scriptablePass is null) Create();
        // Without its material the composite would only copy the half-size drop buffer over the picture.
        if (settings.rainMaterial is null) return;
        scriptablePass!.source = RenderTargetId.CameraTarget;
        renderer.Enqueue(scriptablePass);
    }
}
