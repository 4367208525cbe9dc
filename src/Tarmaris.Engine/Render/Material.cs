/*
 * Holds a surface's shader name, colours, texture and shader values keyed by integer id.
 * Everything is mutable, so a change reaches each user of the same instance; Clone gives one that
 * can be changed apart.
 */
using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>How a surface looks: a colour, an optional texture, a shader by name and shader values.</summary>
public sealed class Material
{
    public Material(Color color, string shader = "Lit")
    {
        Color = color;
        Shader = shader;
    }

    public string Shader { get; set; }
    public Color Color { get; set; }
    public Color Emission { get; set; } = Color.Black;
    public RenderTexture? Texture { get; set; }
    public Dictionary<int, float> Floats { get; } = new();
    public Dictionary<int, Vector4> Vectors { get; } = new();
    public Dictionary<int, RenderTargetId> Textures { get; } = new();

    public void SetFloat(int id, float v) => Floats[id] = v;
    public void SetVector(int id, Vector4 v) => Vectors[id] = v;

    /// <summary>
    /// The dictionaries are copied entry by entry, so setting a float on the clone leaves this
    /// material alone. Texture stays the same object in both.
    /// </summary>
    public Material Clone()
    {
        var m = new Material(Color, Shader) { Emission = Emission, Texture = Texture };
        foreach (var (k, v) in Floats) m.Floats[k] = v;
        foreach (var (k, v) in Vectors) m.Vectors[k] = v;
        foreach (var (k, v) in Textures) m.Textures[k] = v;
        return m;
    }
}
