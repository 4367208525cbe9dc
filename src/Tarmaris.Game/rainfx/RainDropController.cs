using Tarmaris.Engine;

namespace Tarmaris.Game.RainFx;

/// <summary>
/// The rain switch: turns its listed renderer features on or off. The state lives on the features themselves, so
/// it outlasts the switch's scene.
/// </summary>
public sealed class RainDropController : Component
{
    public List<RenderFeatureToggle> renderFeatures = new();

    protected override void Awake()
    {
        foreach (var entry in renderFeatures) entry.feature?.SetActive(entry.isEnabled);
    }

    public void RainOn() => SetAll(true);

    public void RainOFF() => SetAll(false);

    private void SetAll(bool active)
    {
        // A scene entry left without its feature is skipped rather than stopping the rest.
        foreach (var entry in renderFeatures) entry.feature?.SetActive(active);
    }
}
