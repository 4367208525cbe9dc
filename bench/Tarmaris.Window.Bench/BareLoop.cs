/*
 * Opens its own window, builds GPU meshes from a recorded scene, and replays the recorded camera
 * poses over them with one fixed shader. Everything that can be worked out beforehand (world
 * matrices, colours, light uniforms) is prepared before the loop, so a timed frame is little more
 * than colour writes and draw calls. After the warm-up frames, time stamps and counter baselines
 * are taken, and their differences become the returned Measure. The window has to open first and
 * close last, because the shader and meshes live in its graphics context.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tarmaris.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Tarmaris.Window.Bench;

/// <summary>
/// The anchor: a plain raylib program that draws the same meshes at the same places with a one-light lambert
/// shader, from the game camera's recorded poses, straight into the window. No culling, sorting, HUD or
/// post-processing: what a minimal loop over the city's geometry costs on this machine.
/// </summary>
internal static unsafe class BareLoop
{
    private const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fs = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
            finalColor = vec4(colDiffuse.rgb * fragColor.rgb * light, 1.0);
        }
        """;

    public static Measure Run(SceneSnapshot scene, int warmup, int frames)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(1280, 720, "bare raylib loop");
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the bare loop's window did not open");
        var meshes = new MeshCache();
        var shader = RL.LoadShaderFromMemory(Vs, Fs);
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        try
        {
            // Transposed because System.Numerics keeps the translation in the last row, while
            // raylib's DrawMesh expects it in the last column. Colours are clamped before the byte
            // cast, which truncates: 0.5 becomes 127 and 1.2 becomes 255.
            var parts = scene.Items.Select(i => (Parts: meshes.Get(i.Mesh).Parts, World: Matrix4x4.Transpose(i.World),
                Color: new Raylib_cs.Color((byte)(Math.Clamp(i.Color.R, 0f, 1f) * 255), (byte)(Math.Clamp(i.Color.G, 0f, 1f) * 255), (byte)(Math.Clamp(i.Color.B, 0f, 1f) * 255), (byte)255))).ToArray();
            var sunDir = Vector3.Normalize(scene.SunDirection);
            var sunColor = scene.SunColor;
            var ambient = new Vector3(scene.Ambient.R, scene.Ambient.G, scene.Ambient.B);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "sunDir"), sunDir, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "sunColor"), sunColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "ambient"), ambient, ShaderUniformDataType.Vec3);
            var sky = new Raylib_cs.Color((byte)(scene.Sky.R * 255), (byte)(scene.Sky.G * 255), (byte)(scene.Sky.B * 255), (byte)255);
            // One more stamp than frames, since n frames have n + 1 edges. With warmup 60 and
            // frames 600, f = 60 writes stamp 0, and f = 660 writes stamp 600 and leaves before
            // drawing.
            var stamps = new long[frames + 1];
            long alloc = 0;
            double cpu = 0, thread = 0;
            var gc0 = 0;
            for (var f = 0; f < warmup + frames + 1; f++)
            {
                var k = f - warmup;
                if (k >= 0)
                {
                    stamps[k] = Stopwatch.GetTimestamp();
                    // The allocation baseline is read after the CPU readings, so whatever those
                    // allocate is not charged to the frames.
                    if (k == 0) { thread = Cpu.Thread(); cpu = Cpu.Now(); alloc = GC.GetAllocatedBytesForCurrentThread(); gc0 = GC.CollectionCount(0); }
                    if (k == frames) break;
                }
                // Indexed by f, so warm-up uses poses too: with 600 poses and warmup 60, timing
                // starts at pose 60 and wraps round. When frames equals the pose count, each pose
                // is still timed once. Without poses, identity matrices avoid a modulo by zero.
                var (view, proj) = scene.Poses.Count == 0 ? (Matrix4x4.Identity, Matrix4x4.Identity) : scene.Poses[f % scene.Poses.Count];
                RL.BeginDrawing();
                RL.ClearBackground(sky);
                SceneRenderer.Begin3D(view, proj);
                // The world is left-handed and the view mirrors x, so the faces the game keeps are the back ones here.
                Rlgl.SetCullFace(0);
                foreach (var (p, world, color) in parts)
                {
                    // Maps is a pointer to storage that all the draws share, so the colour must be
                    // written before the item's parts are drawn; DrawMesh passes it on as
                    // colDiffuse.
                    material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
                    foreach (var part in p) RL.DrawMesh(part, material, world);
                }
                SceneRenderer.End3D();
                RL.EndDrawing();
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - alloc;
            Console.Error.WriteLine($"  bare: main thread CPU {(Cpu.Thread() - thread) / frames:0.00} ms per frame");
            return Measure.From(stamps, allocated, GC.CollectionCount(0) - gc0, Cpu.Now() - cpu);
        }
        finally
        {
            // The maps and the shader are released separately, and GPU objects go before
            // CloseWindow destroys the context they belong to.
            RL.MemFree(material.Maps);
            RL.UnloadShader(shader);
            meshes.Dispose();
            RL.CloseWindow();
        }
    }
}
