using System.Numerics;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>
/// The open-world scenes' backend client: it logs in again when the scene starts and shows gold, diamonds and
/// tickets at the top of the HUD, with the shared error panel and the update prompt.
/// </summary>
public sealed class AccountHud : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        var manager = AccountUi.CreateManager(ctx);
        AccountUi.WalletBar(canvas, manager, spins: false, new Vector2(0, 16));
        AccountUi.UpdatePrompt(canvas, manager, new Vector2(0, 72));
        AccountUi.ErrorPanel(AccountUi.ModalCanvas(ctx), manager);
    }
}
