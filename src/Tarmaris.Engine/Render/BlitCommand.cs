/*
 * Records a copy between two targets, optionally through a material's pass.
 */
namespace Tarmaris.Engine;

public sealed record BlitCommand(RenderTargetId Source, RenderTargetId Destination, Material? Material, int Pass) : RenderCommand;
