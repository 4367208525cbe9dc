using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;

namespace Tarmaris.Game.Scenes.World;

/// <summary>
/// The persistent chat view: a short list of the room's chat lines over the bottom of the world view, on a canvas of
/// its own that outlives the scene. The first world scene makes it; the copy in every later one removes itself, so
/// the lines stay while the player moves between scenes. Lines have their own backing, so an empty list shows nothing.
/// </summary>
public sealed class PersistentChatPiece : IScenePiece
{
    public const string LineTemplate = "UI/Rooms/PersistentChatLine";
    public const int SortOrder = 6;

    public void Build(SceneContext ctx)
    {
        var host = ctx.Host;
        host.Templates.Register(LineTemplate, root =>
        {
            var back = root.AddComponent<RectTransform>();
            back.SizeDelta = new Vector2(420, 24);
            root.AddComponent<Image>(i => { i.Color = Color.FromHex("#0B0F1AB3"); i.RaycastTarget = false; });
            var text = UiFactory.Label(back, "Line", "", Style.Caption, Style.TextPrimary, TextAnchor.MiddleLeft);
            text.RaycastTarget = false;
            UiFactory.RectOf(text).Stretch(8, 0, 8, 0);
        });
        var canvas = UiFactory.Canvas(host, "PersistentChatCanvas", SortOrder);
        var panel = UiFactory.Group(canvas, "PersistentChatPanel");
        // Between the speed panel and the car buttons, just above the bottom bar, below the player's character.
        panel.Place(UiFactory.BottomCenter, new Vector2(420, 7 * 26), new Vector2(40, -64));
        var lines = UiFactory.Group(panel, "PersistentChatLines");
        // Fitted to its lines and held at its bottom edge, so the newest line sits lowest and older ones rise.
        lines.Place(UiFactory.BottomCenter, new Vector2(420, 0));
        lines.GameObject.AddComponent<VerticalLayoutGroup>(l => { l.Spacing = 2f; l.FitContent = true; });
        canvas.GameObject.AddComponent<ChatPhoton>(c =>
        {
            c.chatLinesPanel = panel.GameObject;
            c.chatLinesContent = lines.Transform;
            c.chatLinePrefab = LineTemplate;
        });
    }
}
