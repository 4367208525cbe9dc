using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;

namespace Tarmaris.Game.Scenes.World;

/// <summary>
/// The open world's own way into a room: the connector, and a card in the middle of the screen that shows the
/// connector's progress and, once in a room, the button that puts the player's character in the city. The room
/// panel, its name chip and the emoji bar show once the room is joined; the card goes when the character spawns.
/// </summary>
public sealed class RoomsConnector : IScenePiece
{
    /// <summary>The on-foot character's network template, as the spawner's content registers it.</summary>
    public const string CharacterTemplate = Content.NetworkTemplates.CharacterPath;

    public void Build(SceneContext ctx)
    {
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        var card = UiFactory.Panel(canvas, "JoinCityCard", Style.Panel);
        UiFactory.RectOf(card).Place(UiFactory.Center, new Vector2(420, 190), new Vector2(0, 120));
        var title = UiFactory.Label(card, "Title", "ENTER THE CITY", Style.Heading, Style.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(title).Place(UiFactory.TopCenter, new Vector2(380, 40), new Vector2(0, 16));
        var note = UiFactory.Label(card, "Note", "Drive and walk with the others in town", Style.Body, Style.TextSecondary);
        UiFactory.RectOf(note).Place(UiFactory.TopCenter, new Vector2(380, 30), new Vector2(0, 60));
        var spawn = UiFactory.Button(card, "SpawnCharacterButton", "SPAWN");
        UiFactory.RectOf(spawn).Place(UiFactory.BottomCenter, new Vector2(240, Style.ButtonHeight), new Vector2(0, -20));

        var connector = ctx.Host.CreateObject("RoomConnector").AddComponent<BCG_PhotonManagerEnterExit>(c =>
        {
            c.player = CharacterTemplate;
            c.spawnPos = ScenePoint.At(new Vector3(0, 0, -8));
            c.enableOnJoin.Add(spawn.GameObject);
            foreach (var key in RoomsHud.ShownInRoom)
                if (ctx.Find(key) is { } go) c.enableOnJoin.Add(go);
            c.disableOnJoin.Add(card.GameObject);
        });
        Bind.Click(spawn, connector, nameof(BCG_PhotonManagerEnterExit.Spawn));
    }
}
