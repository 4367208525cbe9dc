namespace Tarmaris.Engine;

/// <summary>A step of drawing at a pipeline event; it records commands into a buffer.</summary>
public abstract class RenderPass
{
    public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingTransparents;

    /// <summary>Records this pass's commands for one camera.</summary>
    public abstract void Execute(RenderContext context, CameraData camera);
}
