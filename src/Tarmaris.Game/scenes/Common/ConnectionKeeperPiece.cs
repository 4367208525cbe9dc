using Tarmaris.Game.Multiplayer;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>The keeper of the realtime connection, in every scene; the first one made stays for the whole game.</summary>
public sealed class ConnectionKeeperPiece : IScenePiece
{
    public void Build(SceneContext ctx) => ctx.Host.CreateObject("RoomConnectionKeeper").AddComponent<RoomConnectionKeeper>();
}
