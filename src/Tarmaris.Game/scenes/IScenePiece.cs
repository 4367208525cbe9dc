namespace Tarmaris.Game.Scenes;

/// <summary>
/// One subsystem's share of a scene: its objects, components, texts and bindings. Which pieces a scene holds,
/// in which order and with which options, is written in <see cref="GameScenes"/>; each subsystem keeps its
/// pieces beside its own code.
/// </summary>
public interface IScenePiece
{
    void Build(SceneContext ctx);
}
