using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>The open world adds its extra scene (build index 3) when it starts.</summary>
public sealed class CityShellAddons : IScenePiece
{
    public void Build(SceneContext ctx) => ctx.Host.CreateObject("SceneLoading").AddComponent<SceneLoading>();
}
