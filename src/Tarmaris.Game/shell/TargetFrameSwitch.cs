using System.Globalization;
using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>The frame-rate switch: 60 frames per second at every start; a tap toggles between 60 and 30.</summary>
public sealed class TargetFrameSwitch : Component
{
    public Text? CurrentFpsText;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnPointerClick, this);

    protected override void Start()
    {
        App.TargetFrameRate = 60;
        ShowTarget();
    }

    /// <summary>The tap on the switch.</summary>
    public void OnPointerClick()
    {
        App.TargetFrameRate = App.TargetFrameRate == 60 ? 30 : 60;
        ShowTarget();
    }

    private void ShowTarget()
    {
        if (CurrentFpsText is not null) CurrentFpsText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", App.TargetFrameRate);
    }
}
