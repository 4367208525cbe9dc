/*
 * Binds a render target to a shader id, queued by CommandBuffer.SetGlobalTexture.
 */
namespace Tarmaris.Engine;

public sealed record SetGlobalTextureCommand(int Id, RenderTargetId Target) : RenderCommand;
