using Tarmaris.Engine;

namespace Tarmaris.Game.RainFx;

/// <summary>A renderer feature the rain switch turns on and off, with its state when the switch wakes.</summary>
public record struct RenderFeatureToggle
{
    public RendererFeature? feature;
    public bool isEnabled;

    public RenderFeatureToggle(RendererFeature? feature, bool isEnabled)
    {
        this.feature = feature;
        this.isEnabled = isEnabled;
    }
}
