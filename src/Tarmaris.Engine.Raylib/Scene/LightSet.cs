namespace Tarmaris.Engine.Raylib;

/// <summary>
/// The lights a mesh program is compiled for. The counts become constants of the program (DIR_LIGHTS,
/// POINT_LIGHTS, HIGHLIGHTS), so a software rasteriser runs no loop over lights that are not there.
/// </summary>
internal readonly record struct LightSet(int Directional, int Point, bool Highlights)
{
    public string Defines =>
        $"#define DIR_LIGHTS {Directional}\n#define POINT_LIGHTS {Point}\n#define HIGHLIGHTS {(Highlights ? 1 : 0)}\n";
}
