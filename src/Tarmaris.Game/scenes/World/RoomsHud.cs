/*
 * Builds the in-room overlay by creating UI objects in code, wiring components to them and sharing
 * three roots through the scene context. Build registers the row templates, then makes the gift
 * window, the room panel and the emoji bar, and last hides the shared roots if the scene starts
 * outside a room. RCC_PhotonManager gets the labels, containers and template names it works with,
 * so the row layouts and the panel layout must agree in width. RoomsConnector looks up the same
 * three keys to show them on joining, so this piece has to be built before it.
 */
using Tarmaris.Backend;
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Shell;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Scenes.World;

/// <summary>
/// The room's HUD in the open-world scenes: the room panel on the left (room name, a row per player with a gift
/// button, the chat with its field), the last chat line at the bottom left, the emoji bar on the right and the gift
/// window (its holder tagged "SendMoneyUI", the window its first child). The panel's root, its name chip and the
/// emoji bar are shared (<see cref="ShownInRoom"/>). With <paramref name="startsOutsideRoom"/> (a scene entered
/// outside a room) they start hidden: the panel wakes and lists the room's players when the connector shows it on
/// joining.
/// </summary>
public sealed class RoomsHud(bool startsOutsideRoom) : IScenePiece
{
    /// <summary>What shows only in a room, where the scene starts outside one.</summary>
    public static readonly SceneKey<GameObject>[] ShownInRoom = { SceneKeys.RoomPanel, SceneKeys.RoomChip, SceneKeys.EmojiBar };

    /// <summary>Scene network views: the room panel's (chat) and the emoji display's.</summary>
    public const int RoomPanelViewId = 7201;
    /// <summary>
    /// Differs from RoomPanelViewId because both views live in the same scene and are told apart by
    /// id.
    /// </summary>
    public const int EmojiDisplayViewId = 7202;

    /// <summary>
    /// Above the persistent chat's canvas, which sorts at 6.
    /// </summary>
    public const int GiftSortOrder = 28;
    public const string PlayerRowTemplate = "UI/Rooms/PlayerRow";
    public const string ChatLineTemplate = "UI/Rooms/ChatLine";
    /// <summary>
    /// The height is nearly used up: players fill 44 to 174, the chat 182 to 372, and the input row
    /// 374 to 418 (430 - 12 - 44). Making any of them taller means raising this too.
    /// </summary>
    public static readonly Vector2 PanelSize = new(300, 430);

    public void Build(SceneContext ctx)
    {
        var host = ctx.Host;
        RegisterTemplates(host.Templates);
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        BuildGiftWindow(ctx);
        BuildRoomPanel(ctx, canvas);
        BuildEmojiBar(ctx, canvas);
        // Hiding waits until here because Get needs the keys that BuildRoomPanel and BuildEmojiBar
        // have put. RoomsConnector skips a key it can't find without complaint, so a root missing
        // from the context at that point would stay hidden after joining.
        if (!startsOutsideRoom) return;
        foreach (var key in ShownInRoom) ctx.Get(key).SetActive(false);
    }

    public static void RegisterTemplates(Templates templates)
    {
        Emojis.RegisterTemplates(templates);
        templates.Register(PlayerRowTemplate, root =>
        {
            var rect = Garage.LobbyScreens.RowBase(root, new Vector2(268, 40), 8f);
            var name = UiFactory.Label(rect, "Nickname", "", Style.Caption, Style.TextPrimary, TextAnchor.MiddleLeft, bold: true);
            // The right inset of 56 keeps a long nickname clear of the gift button, which takes 34
            // + 4 = 38, and leaves 18 between them.
            UiFactory.RectOf(name).Stretch(12, 0, 56, 0);
            var gift = UiFactory.IconButton(rect, "GiftButton", "icon:gift", Style.Gold, 34f);
            UiFactory.RectOf(gift).Place(UiFactory.MiddleRight, new Vector2(34, 34), new Vector2(-4, 0));
            root.AddComponent<PlayerListingItem>(p => p._text = name);
        });
        templates.Register(ChatLineTemplate, root =>
        {
            // 268 is the 280 of the ChatLines group less its padding of 6 on each side; change
            // them together.
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(268, 26);
            // Fetched again because the assignment above yields the size, not the component. It
            // can't be null, having just been added.
            var rect = root.GetComponent<RectTransform>()!;
            var text = UiFactory.Label(rect, "Line", "", Style.Caption, Style.TextPrimary, TextAnchor.MiddleLeft);
            UiFactory.RectOf(text).Stretch(4, 0, 4, 0);
        });
    }

    private static void BuildRoomPanel(SceneContext ctx, Canvas canvas)
    {
        var root = UiFactory.Panel(canvas, "RoomPanel", Style.Panel);
        UiFactory.RectOf(root).Place(UiFactory.TopLeft, PanelSize, new Vector2(24, 80));

        var heading = UiFactory.Label(root, "RoomCaption", "ROOM", Style.Caption, Style.TextMuted, TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(heading).Place(UiFactory.TopLeft, new Vector2(80, 26), new Vector2(16, 10));
        var roomName = UiFactory.Label(root, "RoomName", "-", Style.Body, Style.TextPrimary, TextAnchor.MiddleRight, bold: true);
        UiFactory.RectOf(roomName).Place(UiFactory.TopRight, new Vector2(190, 26), new Vector2(-16, 10));

        // Two objects come back: the scroll view, which is placed in the panel, and its content,
        // which the manager fills with player rows.
        var players = UiFactory.ScrollList(root, "PlayerList", out var playerScroll);
        UiFactory.RectOf(playerScroll).Place(UiFactory.TopCenter, new Vector2(280, 130), new Vector2(0, 44));

        // A see-through container that only groups the caption and lines; it ignores the pointer
        // so it doesn't swallow clicks.
        var chatPanel = UiFactory.Panel(root, "ChatPanel", Color.Clear, 0f);
        chatPanel.RaycastTarget = false;
        UiFactory.RectOf(chatPanel).Place(UiFactory.TopCenter, new Vector2(280, 190), new Vector2(0, 182));
        var chatCaption = UiFactory.Label(chatPanel, "ChatCaption", "CHAT", Style.Caption, Style.TextMuted, TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(chatCaption).Place(UiFactory.TopLeft, new Vector2(80, 22), new Vector2(6, 0));
        var lines = UiFactory.Group(chatPanel, "ChatLines");
        lines.Place(UiFactory.TopCenter, new Vector2(280, 164), new Vector2(0, 24));
        lines.GameObject.AddComponent<VerticalLayoutGroup>(l => { l.Spacing = 2f; l.PaddingLeft = 6f; l.PaddingRight = 6f; });

        var field = UiFactory.Input(root, "ChatInput", "Say something", InputContentType.Standard, 120);
        UiFactory.RectOf(field).Place(UiFactory.BottomLeft, new Vector2(200, 44), new Vector2(10, -12));
        var send = UiFactory.Button(root, "SendChatButton", "SEND", UiFactory.ButtonKind.Primary, Style.Caption);
        UiFactory.RectOf(send).Place(UiFactory.BottomRight, new Vector2(74, 44), new Vector2(-10, -12));
        // Ties submitting the field to the SEND button, so the one click binding below serves
        // both.
        field.SubmitButton = send;

        var chip = UiFactory.Panel(canvas, "RoomChip", Style.PanelLight, 20f);
        // Ends at 16 + 48 = 64, leaving 16 above the room panel at 80. It hangs on the canvas, not
        // on the panel, so it needs a key of its own to be hidden and shown.
        UiFactory.RectOf(chip).Place(UiFactory.TopLeft, new Vector2(190, 48), new Vector2(168, 16));
        var chipText = UiFactory.Label(chip, "RoomName", "", Style.Caption, Style.TextSecondary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(chipText).Stretch(10, 0, 10, 0);

        // Not shared under a key, so it stays active outside a room; its empty text leaves nothing
        // to see.
        var preview = UiFactory.Label(canvas, "ChatPreview", "", Style.Body, RCC_PhotonManager.NicknameColor, TextAnchor.MiddleLeft, bold: true);
        // Above the HUD's speed panel in the bottom left corner.
        UiFactory.RectOf(preview).Place(UiFactory.BottomLeft, new Vector2(440, 36), new Vector2(24, -164));

        root.GameObject.AddComponent<NetworkView>(v => v.ViewId = RoomPanelViewId);
        // The room name goes to two labels, the panel's and the chip's. Row templates are handed
        // over by name, so they must match the names used in RegisterTemplates.
        var panel = root.GameObject.AddComponent<RCC_PhotonManager>(m =>
        {
            m.chatLinesPanel.Add(chatPanel.GameObject);
            m.chatLinesContent.Add(lines.Transform);
            m.playerListingContent.Add(players.Transform);
            m.roomNames.Add(roomName);
            m.roomNames.Add(chipText);
            m.chatPreview.Add(preview);
            m.chatLinePrefab = ChatLineTemplate;
            m.playerListingPrefab = PlayerRowTemplate;
        });
        // The field itself is passed to Chat as its argument, and the method is bound by name.
        Bind.Click(send, panel, nameof(RCC_PhotonManager.Chat), field);
        ctx.Put(SceneKeys.RoomPanel, root.GameObject);
        ctx.Put(SceneKeys.RoomChip, chip.GameObject);
    }

    /// <summary>
    /// The emoji bar: a small button on the right edge that opens the picker beside it; a pick sends the emoji and
    /// closes the picker again, so the street on the right (where fares wait at the kerb) stays in view.
    /// </summary>
    private static void BuildEmojiBar(SceneContext ctx, Canvas canvas)
    {
        const float cell = 56f;
        const int columns = 4;
        const float toggleSize = 56f;
        // Rounds up so a part-filled row still gets its height: 8 emojis give 11 / 4 = 2 rows, 9
        // give 12 / 4 = 3.
        var rows = (Emojis.All.Count + columns - 1) / columns;
        var pickerSize = new Vector2(columns * cell + 20, rows * cell + 20);
        // Under the minimap, the microphone and the menu button, above the car buttons.
        var bar = UiFactory.Group(canvas, "EmojiBar");
        // Wide enough for the picker (4 * 56 + 20 = 244), a gap of 10 and the toggle: 310. The
        // picker sits at the left end and the toggle at the right, so they never overlap.
        bar.Place(UiFactory.MiddleRight, new Vector2(pickerSize.X + toggleSize + 10, pickerSize.Y), new Vector2(-24, 88));
        var picker = UiFactory.Panel(bar, "EmojiPicker", Style.Panel);
        UiFactory.RectOf(picker).Place(UiFactory.MiddleLeft, pickerSize, Vector2.Zero);
        // On the bar rather than the picker, so the switch stays active while the picker it opens
        // is hidden.
        var pickerSwitch = bar.GameObject.AddComponent<PanelSwitch>(p => p.panel = picker.GameObject);
        var toggle = UiFactory.Button(bar, "EmojiButton", ":)", UiFactory.ButtonKind.Secondary, Style.Heading);
        UiFactory.RectOf(toggle).Place(UiFactory.MiddleRight, new Vector2(toggleSize, toggleSize), Vector2.Zero);
        Bind.Click(toggle, pickerSwitch, nameof(PanelSwitch.Toggle));

        bar.GameObject.AddComponent<EmojiController>();
        // Outside the bar, so hiding the bar doesn't switch off the display or its network view.
        var display = ctx.Host.CreateObject("EmojiDisplay");
        display.AddComponent<NetworkView>(v => v.ViewId = EmojiDisplayViewId);
        var popup = display.AddComponent<EmojiPopup>();
        for (var i = 0; i < Emojis.All.Count; i++)
        {
            var emoji = Emojis.All[i];
            var b = UiFactory.Button(picker, "Emoji " + emoji.Name, "", UiFactory.ButtonKind.Ghost);
            // Row by row from the top left: emoji 5 is column 1, row 1, at (70, 70). Buttons are
            // 48 wide in cells of 56, so the last column ends at 14 + 168 + 48 = 230, leaving the
            // same 14 on the right as on the left.
            UiFactory.RectOf(b).Place(UiFactory.TopLeft, new Vector2(cell - 8, cell - 8), new Vector2(14 + (i % columns) * cell, 14 + (i / columns) * cell));
            var face = UiFactory.Panel(b, "Face", emoji.Face, 0f);
            face.Shape = ImageShape.Circle;
            // The face covers most of the button, so it must let the pointer through for the
            // button to get the click.
            face.RaycastTarget = false;
            UiFactory.RectOf(face).Stretch(2, 2, 2, 2);
            var caption = UiFactory.Label(face, "Caption", emoji.Caption, Style.Caption, Color.FromHex("#2A1A0EFF"), TextAnchor.MiddleCenter, bold: true);
            UiFactory.RectOf(caption).Stretch();
            Bind.Click(b, popup, nameof(EmojiPopup.SpawnEmoji), emoji.Name);
            Bind.Click(b, pickerSwitch, nameof(PanelSwitch.Close));
        }
        picker.GameObject.SetActive(false);
        // The bar is shared, not the picker: showing it on joining brings up the toggle while the
        // picker keeps its own hidden state.
        ctx.Put(SceneKeys.EmojiBar, bar.GameObject);
    }

    private static void BuildGiftWindow(SceneContext ctx)
    {
        var giftCanvas = UiFactory.Canvas(ctx.Host, "GiftCanvas", GiftSortOrder);
        var holder = UiFactory.Group(giftCanvas, "SendMoneyUI");
        holder.Stretch();
        // The tag goes on the holder, which stays active while the window under it is hidden. The
        // window must remain the holder's first child, so add nothing to the holder ahead of it.
        holder.GameObject.Tag = PlayerListingItem.SendMoneyUITag;
        var root = UiFactory.Backdrop(holder, "GiftWindow");
        var window = UiFactory.Window(root, "Gift", "SEND GOLD", new Vector2(520, 340), out var close);
        var hint = UiFactory.Label(window, "Hint", "Gold you send leaves your wallet at once.", Style.Body, Style.TextSecondary);
        UiFactory.RectOf(hint).Place(UiFactory.TopCenter, new Vector2(460, 30), new Vector2(0, 74));
        var icon = UiFactory.Panel(window, "GoldIcon", Style.Gold, 0f);
        icon.Sprite = Style.CurrencyIcon(Currency.Gold);
        icon.RaycastTarget = false;
        // Centred on the amount field, since 129 + 17 equals 120 + 26. It ends at -155 from the
        // middle, 25 short of the field's left edge at -130.
        UiFactory.RectOf(icon).Place(UiFactory.TopCenter, new Vector2(34, 34), new Vector2(-172, 129));
        var amount = UiFactory.Input(window, "AmountInput", "Amount", InputContentType.IntegerNumber, 9);
        UiFactory.RectOf(amount).Place(UiFactory.TopCenter, new Vector2(300, 52), new Vector2(20, 120));
        var result = UiFactory.Label(window, "ResultText", "", Style.Body, Style.Gold, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(result).Place(UiFactory.TopCenter, new Vector2(460, 34), new Vector2(0, 184));
        var send = UiFactory.Button(window, "SendMoneyButton", "SEND");
        UiFactory.RectOf(send).Place(UiFactory.BottomCenter, new Vector2(240, Style.ButtonHeight), new Vector2(0, -24));
        amount.SubmitButton = send;

        var gift = root.GameObject.AddComponent<PFSendMoney>(g => { g.ResultText = result; g.AmountInput = amount; });
        var switcher = root.GameObject.AddComponent<Shell.PanelSwitch>(p => p.panel = root.GameObject);
        Bind.Click(send, gift, nameof(PFSendMoney.SendMoneyLogic));
        // Close has two bindings: this one clears the result, so the last gift's message isn't
        // there on the next opening, and the next hides the window.
        Bind.Click(close, gift, nameof(PFSendMoney.ClearResult));
        Bind.Click(close, switcher, nameof(Shell.PanelSwitch.Close));
        // Hidden in both modes. The window isn't in ShownInRoom, so joining a room doesn't open
        // it.
        root.GameObject.SetActive(false);
    }
}
