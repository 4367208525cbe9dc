namespace Tarmaris.Engine;

/// <summary>A render target: the camera's colour target, a render texture, or a temporary target by shader id.</summary>
public readonly record struct RenderTargetId(int TemporaryId, RenderTexture? Texture, bool IsCameraTarget)
{
    public static readonly RenderTargetId CameraTarget = new(0, null, true);
    public static RenderTargetId Temporary(int id) => new(id, null, false);
    public static RenderTargetId Of(RenderTexture t) => new(0, t, false);
    public override string ToString() => IsCameraTarget ? "camera" : Texture is not null ? Texture.Name : ShaderIds.NameOf(TemporaryId);
}
