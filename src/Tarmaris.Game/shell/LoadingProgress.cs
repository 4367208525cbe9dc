using System.Globalization;
using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>
/// The loading screen of a background scene load: shown when a load is handed to it, its bar and percentage
/// follow the load's progress until the engine switches scenes.
/// </summary>
public sealed class LoadingProgress : Component
{
    public GameObject? panel;

    /// <summary>A horizontally filled image.</summary>
    public Image? bar;

    public Text? percentText;

    public SceneLoadOperation? Operation { get; private set; }

    public bool IsShowing => panel is not null && panel.ActiveSelf;

    /// <summary>Shows the screen for <paramref name="operation"/>; a load that did not start (null) shows nothing.</summary>
    public void Show(SceneLoadOperation? operation)
    {
        Operation = operation;
        if (operation is null) return;
        panel?.SetActive(true);
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Operation is not { } op) return;
        var progress = op.IsDone ? 1f : Math.Clamp(op.Progress, 0f, 1f);
        if (bar is not null) bar.FillAmount = progress;
        if (percentText is not null) percentText.Value = ((int)(progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
