/*
 * Records that the temporary target with this id is given back.
 */
namespace Tarmaris.Engine;

public sealed record ReleaseTemporaryCommand(int Id) : RenderCommand;
