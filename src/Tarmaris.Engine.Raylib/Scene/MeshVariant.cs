namespace Tarmaris.Engine.Raylib;

/// <summary>
/// What a mesh program is compiled for: the lights a picture has and whether the material has a texture. They
/// become constants of the program (DIR_LIGHTS, POINT_LIGHTS, HIGHLIGHTS, TEXTURED), so a software rasteriser
/// runs no loop over lights that are not there and samples no texture a material does not have.
/// </summary>
internal readonly record struct MeshVariant(int Directional, int Point, bool Highlights, bool Textured)
{
    public string Defines =>
        $"#define DIR_LIGHTS {Directional}\n#define POINT_LIGHTS {Point}\n#define HIGHLIGHTS {(Highlights ? 1 : 0)}\n#define TEXTURED {(Textured ? 1 : 0)}\n";

    public string Key => $"{Directional}|{Point}|{Highlights}|{Textured}";
}
