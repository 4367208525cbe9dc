/*
 * Records that a target is to be filled with one colour.
 */
namespace Tarmaris.Engine;

public sealed record ClearCommand(RenderTargetId Target, Color Color) : RenderCommand;
