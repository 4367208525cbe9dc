using Tarmaris.Engine;

namespace Tarmaris.Game.World;

/// <summary>The open world's spawn points for on-foot characters, one per spawn index.</summary>
public sealed class CharSpawnLocationController : Component
{
    public static CharSpawnLocationController? instance { get => CurrentHost.Get<CharSpawnLocationController>(); set => CurrentHost.Set(value); }

    public List<Transform> spawnPoints = new();

    protected override void Awake() => instance = this;
}
