/*
 * Carries one float for a shader id, queued by CommandBuffer.SetGlobalFloat in recording order.
 */
namespace Tarmaris.Engine;

public sealed record SetGlobalFloatCommand(int Id, float Value) : RenderCommand;
