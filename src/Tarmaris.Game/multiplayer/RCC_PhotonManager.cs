using Tarmaris.Engine;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// The room panel: a row per room player in every list view, the room's name, and the room chat, sent to every
/// member through the panel's scene network view and shown in every chat container and preview text.
/// </summary>
public sealed class RCC_PhotonManager : RealtimeBehaviour
{
    public const int LinesKept = 10;

    /// <summary>The nickname's colour in a room-panel chat line.</summary>
    public static readonly Color NicknameColor = Color.FromHex("#00FF80FF");

    /// <summary>The registered room panel; a second one alive at the same time removes itself.</summary>
    public static RCC_PhotonManager? Instance { get => CurrentHost.Get<RCC_PhotonManager>(); set => CurrentHost.Set(value); }

    public List<GameObject> chatLinesPanel = new();
    public List<Transform> chatLinesContent = new();
    public List<Transform> playerListingContent = new();
    public List<Text> roomNames = new();
    public List<Text> chatPreview = new();
    /// <summary>Template path of one chat line (one text).</summary>
    public string chatLinePrefab = "";
    /// <summary>Template path of one player row (carries <see cref="PlayerListingItem"/>).</summary>
    public string playerListingPrefab = "";

    public readonly List<PlayerListingItem> _listing = new();

    private bool _duplicate;

    protected override void Awake()
    {
        // One per game: a scene built again keeps the first (the registration is the host's own).
        if (Exists(Instance) && Instance != this)
        {
            _duplicate = true;
            Host.Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (!_duplicate) CreatePlayerList();
    }

    public void CreatePlayerList()
    {
        foreach (var player in Network.Client.PlayerList) AddRows(player);
        if (Network.Client.CurrentRoom is { } room) ShowRoomName(room.Name);
    }

    private void AddRows(Player player)
    {
        foreach (var content in playerListingContent)
        {
            if (Templates.Instantiate(playerListingPrefab, content)?.GetComponent<PlayerListingItem>() is not { } row) continue;
            row.SetUp(player);
            _listing.Add(row);
        }
    }

    private void ShowRoomName(string name)
    {
        for (var i = 0; i < Math.Min(2, roomNames.Count); i++) roomNames[i].Value = name;
    }

    public override void OnPlayerEnteredRoom(Player newPlayer)
    {
        AddRows(newPlayer);
        if (Network.Client.CurrentRoom is { } room) ShowRoomName(room.Name);
    }

    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        for (var i = 0; i < _listing.Count;)
        {
            if (_listing[i].Player == otherPlayer)
            {
                Host.Destroy(_listing[i].GameObject);
                _listing.RemoveAt(i);
            }
            else i++;
        }
    }

    public override void OnLeftRoom() => HideChat();

    public override void OnLeftLobby() => HideChat();

    private void HideChat()
    {
        foreach (var panel in chatLinesPanel) panel.SetActive(false);
    }

    /// <summary>Sends the field's text to every room member (the field keeps it); an empty text sends nothing.</summary>
    public void Chat(InputField inputField)
    {
        var text = inputField.Text;
        if (text.Length == 0) return;
        View?.Rpc(nameof(RPCChat), RpcTarget.All, Network.Client.NickName, text);
    }

    /// <summary>
    /// Shows a line in every container and preview. The name shown is the sender's as the room knows it, so a
    /// member cannot post under another's name.
    /// </summary>
    [RemoteCall]
    public void RPCChat(string nickname, string message, RemoteCallInfo info)
    {
        var sender = info.Sender?.NickName ?? nickname;
        var line = ChatLines.Clean(sender) + " : " + ChatLines.Clean(message);
        if (ChatPhoton.Of(Host) is { } persistent && persistent.GameObject != GameObject) persistent.ShowLine(sender, message);
        foreach (var content in chatLinesContent) ChatLines.Add(Host, content, chatLinePrefab, line, NicknameColor, LinesKept);
        foreach (var preview in chatPreview)
        {
            preview.Value = line;
            preview.Color = NicknameColor;
        }
    }
}
