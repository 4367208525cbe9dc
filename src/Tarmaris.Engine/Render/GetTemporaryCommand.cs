/*
 * Records a request for a temporary target of given size and filter.
 */
namespace Tarmaris.Engine;

public sealed record GetTemporaryCommand(int Id, int Width, int Height, FilterMode Filter) : RenderCommand;
