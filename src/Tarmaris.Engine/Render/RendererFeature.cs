namespace Tarmaris.Engine;

/// <summary>
/// An addition to the pipeline that queues passes for each camera. An inactive feature adds no pass.
/// </summary>
public abstract class RendererFeature
{
    public string Name { get; init; } = "";
    public bool IsActive { get; private set; } = true;

    public void SetActive(bool active) => IsActive = active;

    /// <summary>Made once, when the feature joins the pipeline.</summary>
    public virtual void Create() { }

    /// <summary>Queues this feature's passes for one camera.</summary>
    public abstract void AddRenderPasses(RenderPassQueue queue, CameraData camera);
}
