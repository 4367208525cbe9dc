using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>The developers' screenshot key: writes "screenshot &lt;new guid&gt;.png" under <see cref="path"/>.</summary>
public sealed class Screenshot : Component
{
    /// <summary>F12: the usual capture key of desktop games, clear of the driving and walking keys.</summary>
    public const Key CaptureKey = Key.F12;

    public string path = "";
    public string fileName = "";

    /// <summary>Resolution factor; the desktop captures the window as drawn, so only 1 is honoured.</summary>
    public int size = 1;

    protected override void Update()
    {
        if (!Input.GetKeyDown(CaptureKey)) return;
        fileName = "screenshot " + Guid.NewGuid().ToString("D") + ".png";
        App.CaptureScreenshot(path + fileName);
        Log.Info($"Screenshot requested: {path + fileName}");
    }
}
