using Tarmaris.Engine;

namespace Tarmaris.Game.RainFx;

/// <summary>
/// Lights the rain switch's ON or OFF button after the feature's own flag, so the HUD shows the state however it
/// was reached (the switch's wake, either button, or another scene).
/// </summary>
public sealed class RainSwitchView : Component
{
    public RendererFeature? feature;
    public Image? onImage;
    public Image? offImage;
    public Color activeColor = Color.White;
    public Color idleColor = Color.Clear;

    protected override void Start() => Show();

    protected override void LateUpdate() => Show();

    private void Show()
    {
        var on = feature?.IsActive ?? false;
        if (onImage is not null) onImage.Color = on ? activeColor : idleColor;
        if (offImage is not null) offImage.Color = on ? idleColor : activeColor;
    }
}
