using Tarmaris.Game.Multiplayer;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>The keeper of the realtime connection, in every scene; the first one made stays for the whole game.</summary>
public abstract class ConnectionKeeperPiece : IScenePiece
{
    public abstract string Scene { get; }
    public int Order => 41;

    public void Build(SceneContext ctx) => ctx.Host.CreateObject("RoomConnectionKeeper").AddComponent<RoomConnectionKeeper>();
}

public sealed class GarageConnectionKeeper : ConnectionKeeperPiece
{
    public override string Scene => GameScenes.Garage;
}

public sealed class DemoConnectionKeeper : ConnectionKeeperPiece
{
    public override string Scene => GameScenes.Demo;
}

public sealed class CityConnectionKeeper : ConnectionKeeperPiece
{
    public override string Scene => GameScenes.City;
}
