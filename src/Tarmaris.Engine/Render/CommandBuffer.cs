/*
 * Collects drawing commands as records without running them; the order of calls is the order in
 * Commands. RenderContext duplicates a buffer through Copy or CopyFrom, so the recorder may clear
 * or pool its own afterwards.
 */
using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>A list of drawing commands recorded by a pass and run by the window in order.</summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> _commands = new();

    public CommandBuffer(string name = "") { Name = name; }

    public string Name { get; private set; }
    public IReadOnlyList<RenderCommand> Commands => _commands;

    /// <summary>
    /// Sizes are raised to at least 1, so halving a 1-pixel side to 0 still asks for a usable
    /// target.
    /// </summary>
    public void GetTemporaryRT(int id, int width, int height, FilterMode filter = FilterMode.Bilinear) =>
        _commands.Add(new GetTemporaryCommand(id, Math.Max(1, width), Math.Max(1, height), filter));

    public void ReleaseTemporaryRT(int id) => _commands.Add(new ReleaseTemporaryCommand(id));

    public void Blit(RenderTargetId source, RenderTargetId destination, Material? material = null, int pass = 0) =>
        _commands.Add(new BlitCommand(source, destination, material, pass));

    public void SetGlobalFloat(int id, float value) => _commands.Add(new SetGlobalFloatCommand(id, value));
    public void SetGlobalVector(int id, Vector4 value) => _commands.Add(new SetGlobalVectorCommand(id, value));
    public void SetGlobalTexture(int id, RenderTargetId target) => _commands.Add(new SetGlobalTextureCommand(id, target));
    public void ClearRenderTarget(RenderTargetId target, Color color) => _commands.Add(new ClearCommand(target, color));

    public void Clear() => _commands.Clear();

    /// <summary>
    /// Copies the list but shares the records, so a Material changed later shows in both buffers.
    /// The other buffer must not be this one, since clearing comes first.
    /// </summary>
    internal void CopyFrom(CommandBuffer other)
    {
        Name = other.Name;
        _commands.Clear();
        _commands.AddRange(other._commands);
    }

    internal CommandBuffer Copy()
    {
        var c = new CommandBuffer(Name);
        c._commands.AddRange(_commands);
        return c;
    }
}
