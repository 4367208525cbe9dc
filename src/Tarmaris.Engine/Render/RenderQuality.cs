namespace Tarmaris.Engine;

/// <summary>
/// What one graphics-quality level lets the window spend on a camera's picture. Each level draws a different
/// picture from its neighbours, and the cheaper levels cut the pixels the lighting is computed for.
/// </summary>
/// <param name="Name">The level's name as the settings show it.</param>
/// <param name="RenderScale">Size of a window camera's picture against its part of the window: below 1 it is
/// drawn smaller and stretched, above 1 drawn bigger and shrunk (smoother edges).</param>
/// <param name="Fxaa">Edges smoothed when the picture is put on the window.</param>
/// <param name="PointLights">The most point lights that light a picture (the nearest to the camera).</param>
/// <param name="Highlights">Shiny highlights of the lights on surfaces.</param>
/// <param name="DrawDistance">Share of a camera's far clip that is drawn; the haze ends there.</param>
/// <param name="TextureCameraEvery">Cameras drawing into a texture (the minimap) redraw every this many frames;
/// in between the texture shows its last picture.</param>
public sealed record RenderQuality(string Name, float RenderScale, bool Fxaa, int PointLights, bool Highlights, float DrawDistance, int TextureCameraEvery = 1)
{
    /// <summary>The most point lights a picture is lit by at any level.</summary>
    public const int MaxPointLights = 8;

    public static IReadOnlyList<RenderQuality> Levels { get; } = new RenderQuality[]
    {
        new("Very Low", 0.5f, false, 0, false, 0.25f, TextureCameraEvery: 3),
        new("Low", 0.75f, false, 2, false, 0.6f, TextureCameraEvery: 2),
        new("Medium", 1f, true, MaxPointLights, true, 1f),
        new("High", 1.25f, true, MaxPointLights, true, 1f),
        new("Very High", 1.5f, true, MaxPointLights, true, 1f),
        new("Ultra", 2f, true, MaxPointLights, true, 1f),
    };
}
