using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>
/// The menu's map load, bound last: after any step other pieces bound to the play button, it turns the sound back on
/// (the map plays its sound whatever the menu's switch holds), releases what nothing uses any more and loads the
/// open world in the background behind the loading screen. The daily reward is offered by the chest here and by the
/// timer button in the open world, never both in one scene.
/// </summary>
public sealed class MenuMapLoad : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var manager = ctx.Get(SceneKeys.GameManager);
        var play = ctx.Get(SceneKeys.PlayButton);
        Bind.Click(play, ctx.Get(SceneKeys.SoundManager), nameof(SoundManager.MapLoad));
        Bind.Click(play, manager, nameof(GameManager.ClearRam));
        Bind.Click(play, manager, nameof(GameManager.LoadMap));
    }
}
