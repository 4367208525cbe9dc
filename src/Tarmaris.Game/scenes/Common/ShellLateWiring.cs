namespace Tarmaris.Game.Scenes.Common;

/// <summary>
/// Wires the game manager to what other pieces built, once they all have: the chase camera of the world scenes,
/// which the return to the menu puts back in third person.
/// </summary>
public sealed class ShellLateWiring : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var manager = ctx.Get(SceneKeys.GameManager);
        manager.currentCamera ??= ctx.Find(SceneKeys.ChaseCamera);
    }
}
