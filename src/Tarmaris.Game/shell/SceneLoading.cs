using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>Adds the open world's extra scene (build index 3) to its own scene when that scene starts.</summary>
public sealed class SceneLoading : Component
{
    public const int AddonsBuildIndex = 3;

    protected override void Start() => Scenes.LoadSceneAsync(AddonsBuildIndex, LoadSceneMode.Additive);
}
