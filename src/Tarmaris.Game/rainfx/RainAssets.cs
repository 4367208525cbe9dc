using Tarmaris.Engine;

namespace Tarmaris.Game.RainFx;

/// <summary>
/// The rain lens materials (shaders assets/shaders/rain.fs and rain-blur.fs) and the feature the pipeline holds.
/// </summary>
public static class RainAssets
{
    public const string RainShader = "rain";
    public const string BlurShader = "rain-blur";

    public static Material RainMaterial() => new(Color.White, RainShader);

    public static Material BlurMaterial() => new(Color.White, BlurShader);

    /// <summary>
    /// The game's rain feature: both materials, and the drops refract a blurred scene, as real drops on a lens
    /// are out of focus.
    /// </summary>
    public static RealisticRainDrop CreateFeature()
    {
        var feature = new RealisticRainDrop();
        feature.settings.rainMaterial = RainMaterial();
        feature.settings.blurMaterial = BlurMaterial();
        feature.settings.blur = true;
        return feature;
    }

    /// <summary>The pipeline's rain feature, added with its materials the first time a scene asks for it.</summary>
    public static RealisticRainDrop FeatureOf(GameHost host)
    {
        if (host.Render.GetFeature<RealisticRainDrop>() is { } existing) return existing;
        var feature = CreateFeature();
        host.Render.AddFeature(feature);
        return feature;
    }
}
