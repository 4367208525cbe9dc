using Tarmaris.Engine;
using Tarmaris.Game.Shell;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>
/// What the app shell puts in every playable scene: the game manager (shared as "GameManager"), the banner queue
/// ("PopupWindow") and the screenshot key.
/// </summary>
public abstract class ShellCommon : IScenePiece
{
    public abstract string Scene { get; }
    public int Order => 40;

    /// <summary>How far down the banner shows: under the wallet bar, and in the world under the drift score too.</summary>
    protected virtual float BannerY => ShellBanner.UnderWallet;

    public void Build(SceneContext ctx)
    {
        var shell = ctx.Host.CreateObject("GameManager");
        var manager = shell.AddComponent<GameManager>(m => m.realtimeClient = ctx.Services.Realtime.Client);
        shell.AddComponent<Screenshot>(s => s.path = ScreenshotPrefix(ctx.Settings.ScreenshotFolder));
        ctx.Put("GameManager", manager);
        ShellBanner.Build(ctx, BannerY);
    }

    private static string ScreenshotPrefix(string folder) =>
        string.IsNullOrWhiteSpace(folder) ? "" : folder.EndsWith('/') || folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + "/";
}

public sealed class GarageShellCommon : ShellCommon
{
    public override string Scene => GameScenes.Garage;
}

public sealed class DemoShellCommon : ShellCommon
{
    public override string Scene => GameScenes.Demo;
    protected override float BannerY => ShellBanner.UnderWorldHud;
}

public sealed class CityShellCommon : ShellCommon
{
    protected override float BannerY => ShellBanner.UnderWorldHud;
    public override string Scene => GameScenes.City;
}

/// <summary>
/// Wires the game manager to what other pieces built, once they all have: the chase camera they share as
/// "ChaseCamera", which the return to the menu puts back in third person.
/// </summary>
public abstract class ShellLateWiring : IScenePiece
{
    public abstract string Scene { get; }
    public int Order => 900;

    public virtual void Build(SceneContext ctx)
    {
        var manager = ctx.Get<GameManager>("GameManager");
        manager.currentCamera ??= ctx.Find<ChaseCamera>("ChaseCamera");
    }
}
