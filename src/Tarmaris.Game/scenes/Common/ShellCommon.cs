using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>
/// What the app shell puts in every playable scene: the game manager (shared as <see cref="SceneKeys.GameManager"/>),
/// the banner queue and the screenshot key. <paramref name="bannerY"/> is how far down the banner shows: under the
/// wallet bar, and in the world under the drift score too.
/// </summary>
public sealed class ShellCommon(float bannerY = ShellBanner.UnderWallet) : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var shell = ctx.Host.CreateObject("GameManager");
        var manager = shell.AddComponent<GameManager>(m => m.realtimeClient = ctx.Services.Realtime.Client);
        shell.AddComponent<Screenshot>(s => s.path = ScreenshotPrefix(ctx.Settings.ScreenshotFolder));
        ctx.Put(SceneKeys.GameManager, manager);
        ShellBanner.Build(ctx, bannerY);
    }

    private static string ScreenshotPrefix(string folder) =>
        string.IsNullOrWhiteSpace(folder) ? "" : folder.EndsWith('/') || folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + "/";
}
