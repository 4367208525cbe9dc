/*
 * Carries one four-component vector for a shader id, queued by CommandBuffer.SetGlobalVector.
 */
using System.Numerics;

namespace Tarmaris.Engine;

public sealed record SetGlobalVectorCommand(int Id, Vector4 Value) : RenderCommand;
