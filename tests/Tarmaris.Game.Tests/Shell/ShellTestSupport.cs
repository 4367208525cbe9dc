using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Tests.Shell;

/// <summary>Headless hosts for the shell's components, with the game's registrations cleared.</summary>
internal static class ShellTestSupport
{
    public static GameHost NewHost(int seed = 7, int width = 1280, int height = 720, IWebTransport? web = null, Action<string>? links = null)
    {
        PopupWindow.Instance = null;
        GameManager.instance = null;
        MusicControlScript.instance = null;
        PlayfabManager.instance = null;
        return new GameHost(new GameHostOptions { RandomSeed = seed, ScreenWidth = width, ScreenHeight = height, WebTransport = web, LinkOpener = links });
    }

    /// <summary>Builds one object with its components configured, waking them together, and runs its first frame.</summary>
    public static GameObject Build(GameHost host, string name, Action<GameObject> fill, bool step = true)
    {
        var go = host.BuildObject(name, null, fill);
        if (step) host.Step(0f);
        return go;
    }
}
