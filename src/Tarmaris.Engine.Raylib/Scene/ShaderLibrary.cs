namespace Tarmaris.Engine.Raylib;

/// <summary>
/// The GLSL 330 programs in assets/shaders: meshes use lit.vs with "Lit" (lit.fs), "Unlit" (unlit.fs) or a
/// material's own &lt;name&gt;.fs; blits use raylib's default vertex stage with &lt;name&gt;.fs. A missing or broken
/// file is reported once and the built-in stand-in is used.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, GpuShader> _mesh = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GpuShader> _blit = new(StringComparer.Ordinal);
    private readonly List<GpuShader> _loaded = new();
    private readonly Dictionary<string, GpuShader?> _byKey = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Name, MeshVariant Variant), GpuShader?> _variants = new();
    // Each file with its includes expanded, read once: a mesh program is compiled again for every variant.
    private readonly Dictionary<string, string> _sources = new(StringComparer.Ordinal);
    private readonly Reporter _report;

    public ShaderLibrary(string folder, Reporter report)
    {
        Folder = folder;
        _report = report;
    }

    public string Folder { get; }

    /// <summary>A shader name is a relative file name: letters, digits, '_', '-' and '/' between parts.</summary>
    public static bool IsSafeName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 128 && name.Split('/').All(part => part.Length > 0 && part.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'));

    public string PathOf(string file) => Path.Combine(Folder, file);

    public GpuShader? Ui => Load("ui", null, "ui.fs", required: true);

    /// <summary>Plain shapes and letters with their parameters in the vertices, so a run of them is one draw.</summary>
    public GpuShader? UiBatch => Load("ui-batch", "ui-batch.vs", "ui-batch.fs", required: true);

    public GpuShader? Icon => Load("icon", null, "icon.fs", required: true);

    public GpuShader? Copy => Blit("copy");

    public GpuShader? Fxaa => Load("fxaa", null, "fxaa.fs", required: true);

    /// <summary>A camera's picture onto the window without FXAA: the read alone, no tint.</summary>
    public GpuShader? Composite => Load("composite", null, "composite.fs", required: true);

    /// <summary>FXAA for a picture put on the window texel for pixel: its neighbours are read without filtering.</summary>
    public GpuShader? FxaaExact => Load("fxaa|exact", null, "fxaa.fs", required: true, "#define EXACT 1\n");

    /// <summary>
    /// FXAA in two passes over the whole window: the first writes the pixels without an edge and marks them in
    /// the depth buffer, the second (drawn behind them) smooths the rest.
    /// </summary>
    public (GpuShader Flat, GpuShader Edges)? FxaaPasses(bool exact)
    {
        // Constant keys: this is asked every frame.
        var flat = exact
            ? Load("fxaa-flat|exact", null, "fxaa.fs", required: true, "#define EXACT 1\n#define FLAT_PASS 1\n")
            : Load("fxaa-flat", null, "fxaa.fs", required: true, "#define FLAT_PASS 1\n");
        var edges = exact
            ? Load("fxaa-edges|exact", "fxaa-edges.vs", "fxaa.fs", required: true, "#define EXACT 1\n")
            : Load("fxaa-edges", "fxaa-edges.vs", "fxaa.fs", required: true);
        return flat is null || edges is null ? null : (flat, edges);
    }

    public GpuShader? Lit => ForMesh("Lit");

    /// <summary>The mesh program compiled for these lights and texture use (made the first time it is asked for).</summary>
    public GpuShader? ForMesh(string? name, MeshVariant variant)
    {
        name = string.IsNullOrEmpty(name) ? "Lit" : name;
        if (_variants.TryGetValue((name, variant), out var cached)) return cached;
        // Only names that resolve to a file of their own get variants; the others draw with Lit's.
        var plain = ForMesh(name);
        GpuShader? shader = null;
        if (plain is not null && plain.Name == "mesh:Unlit") shader = plain;
        else if (plain is not null)
        {
            var fs = plain.Name["mesh:".Length..] switch { "Lit" => "lit.fs", "Unlit" => "unlit.fs", var own => own + ".fs" };
            shader = Load($"{plain.Name}|{variant.Key}", "lit.vs", fs, required: false, variant.Defines) ?? plain;
        }
        _variants[(name, variant)] = shader;
        return shader;
    }

    public GpuShader? ForMesh(string? name)
    {
        name = string.IsNullOrEmpty(name) ? "Lit" : name;
        if (_mesh.TryGetValue(name, out var cached)) return cached;
        GpuShader? shader = name switch
        {
            "Lit" => Load("mesh:Lit", "lit.vs", "lit.fs", required: true),
            "Unlit" => Load("mesh:Unlit", "lit.vs", "unlit.fs", required: true),
            _ => IsSafeName(name) ? Load("mesh:" + name, "lit.vs", name + ".fs", required: false) : null,
        };
        if (shader is null && name != "Lit")
        {
            _report.Warn($"mesh-shader:{name}", $"Window: no mesh shader '{name}' in {Folder}; drawing with Lit.");
            shader = ForMesh("Lit");
        }
        if (shader is not null) _mesh[name] = shader;
        return shader;
    }

    public GpuShader? Blit(string? name)
    {
        name = string.IsNullOrEmpty(name) ? "copy" : name;
        if (_blit.TryGetValue(name, out var cached)) return cached;
        var shader = IsSafeName(name) ? Load("blit:" + name, null, name + ".fs", required: name == "copy") : null;
        if (shader is null && name != "copy")
        {
            _report.Warn($"blit-shader:{name}", $"Window: no blit shader '{name}' in {Folder}; the blit copies instead.");
            shader = Blit("copy");
        }
        if (shader is not null) _blit[name] = shader;
        return shader;
    }

    private GpuShader? Load(string key, string? vs, string fs, bool required, string? defines = null)
    {
        if (_byKey.TryGetValue(key, out var known)) return known;
        GpuShader? result = null;
        var fsPath = PathOf(fs);
        var vsPath = vs is null ? null : PathOf(vs);
        if (!File.Exists(fsPath) || (vsPath is not null && !File.Exists(vsPath)))
        {
            if (required) _report.Error($"shader-missing:{key}", $"Window: shader file '{(File.Exists(fsPath) ? vsPath : fsPath)}' is missing.");
        }
        else
        {
            var shader = RL.LoadShaderFromMemory(vsPath is null ? null : SourceOf(vsPath), WithDefines(SourceOf(fsPath), defines));
            // Raylib hands back its default program when compiling fails.
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
                _report.Error($"shader-compile:{key}", $"Window: shader '{fs}' did not compile; see the GL log above.");
            else
            {
                result = new GpuShader(key, shader);
                _loaded.Add(result);
            }
        }
        _byKey[key] = result;
        return result;
    }

    /// <summary>Puts the defines right after the #version line, which has to stay first.</summary>
    private static string WithDefines(string source, string? defines)
    {
        if (string.IsNullOrEmpty(defines)) return source;
        var start = source.IndexOf("#version", StringComparison.Ordinal);
        var end = start < 0 ? -1 : source.IndexOf('\n', start);
        return end < 0 ? defines + source : source[..(end + 1)] + defines + source[(end + 1)..];
    }

    private string SourceOf(string path)
    {
        if (!_sources.TryGetValue(path, out var source)) _sources[path] = source = Source(path, 0);
        return source;
    }

    /// <summary>
    /// A shader file with its <c>#include "name.glsl"</c> lines replaced by those files from the same folder
    /// (GLSL has no includes of its own; the UI programs share their distance functions this way).
    /// </summary>
    private string Source(string path, int depth)
    {
        var lines = File.ReadAllLines(path);
        var sb = new System.Text.StringBuilder();
        foreach (var line in lines)
        {
            var t = line.Trim();
            if (!t.StartsWith("#include", StringComparison.Ordinal)) { sb.Append(line).Append('\n'); continue; }
            var name = t["#include".Length..].Trim().Trim('"');
            var file = name.EndsWith(".glsl", StringComparison.Ordinal) ? name[..^5] : "";
            if (depth >= 4 || !IsSafeName(file) || !File.Exists(PathOf(name)))
            {
                _report.Error($"include:{path}:{name}", $"Window: '{Path.GetFileName(path)}' includes '{name}', which is not a .glsl file in {Folder}.");
                continue;
            }
            sb.Append(Source(PathOf(name), depth + 1));
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        foreach (var s in _loaded) RL.UnloadShader(s.Shader);
        _loaded.Clear();
        _byKey.Clear();
        _variants.Clear();
        _sources.Clear();
        _mesh.Clear();
        _blit.Clear();
    }
}
