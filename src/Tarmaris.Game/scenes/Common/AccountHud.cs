using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>
/// The open-world scenes' backend client: it logs in again when the scene starts and shows gold, diamonds and
/// tickets at the top of the HUD, with the shared error panel and the update prompt.
/// </summary>
public abstract class AccountHud : IScenePiece
{
    public abstract string Scene { get; }
    public int Order => 1;

    public void Build(SceneContext ctx)
    {
        var canvas = ctx.Get<Canvas>("MainCanvas");
        var manager = AccountUi.CreateManager(ctx);
        AccountUi.WalletBar(canvas, manager, spins: false, new Vector2(0, 16));
        AccountUi.UpdatePrompt(canvas, manager, new Vector2(0, 72));
        AccountUi.ErrorPanel(AccountUi.ModalCanvas(ctx), manager);
    }
}

public sealed class DemoAccountHud : AccountHud
{
    public override string Scene => GameScenes.Demo;
}

public sealed class CityAccountHud : AccountHud
{
    public override string Scene => GameScenes.City;
}
