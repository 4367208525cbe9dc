using Tarmaris.Engine;

namespace Tarmaris.Game.World;

/// <summary>The open world's spawn points for cars, one per spawn index (the number of other players in the room).</summary>
public sealed class CarSpawnLocationController : Component
{
    public static CarSpawnLocationController? instance { get => CurrentHost.Get<CarSpawnLocationController>(); set => CurrentHost.Set(value); }

    public List<Transform> spawnPoints = new();

    protected override void Awake() => instance = this;
}
