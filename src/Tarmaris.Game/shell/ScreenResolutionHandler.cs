using System.Globalization;
using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>
/// Asks for the game to be drawn with <see cref="Rows"/> rows of pixels at the screen's width while every camera
/// keeps the screen's own proportions (a 1280x720 window asks for 1280x800, put back onto its 720 rows). On the
/// desktop the window's size is the player's: the handler asks for a drawing size and never resizes the window.
/// </summary>
public sealed class ScreenResolutionHandler : Component
{
    public const int Rows = 800;

    public List<Camera> cams = new();

    /// <summary>Shows the resolution asked for ("1280 x 800"); optional.</summary>
    public Text? resolutionText;

    protected override void Start() => Resize();

    public void Resize()
    {
        float w = Host.Screen.Width, h = Host.Screen.Height;
        if (w <= 0f || h <= 0f) return;
        Apply(w.ToInt(), Rows);
        cams = Host.FindObjectsOfType<Camera>();
    }

    /// <summary>Re-applies the size the screen reports now.</summary>
    public void UpScale()
    {
        float w = Host.Screen.Width, h = Host.Screen.Height;
        if (w <= 0f || h <= 0f) return;
        Apply(w.ToInt(), h.ToInt());
    }

    private void Apply(int width, int height)
    {
        Host.Screen.SetRenderResolution(width, height);
        if (resolutionText is not null) resolutionText.Value = string.Format(CultureInfo.InvariantCulture, "{0} x {1}", width, height);
    }
}
