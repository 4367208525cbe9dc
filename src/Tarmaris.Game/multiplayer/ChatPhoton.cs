using Tarmaris.Engine;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// The persistent chat view: survives scene changes, shows its panel while in a room and the room chat's lines
/// (those sent through the room panel's "RPCChat" on the object it sits on), the last seven.
/// </summary>
public sealed class ChatPhoton : RealtimeBehaviour
{
    public const int LinesKept = 7;

    public static ChatPhoton? Instance { get => CurrentHost.Get<ChatPhoton>(); set => CurrentHost.Set(value); }

    public GameObject? chatLinesPanel;
    public Transform? chatLinesContent;
    public string chatLinePrefab = "";

    protected override void Awake()
    {
        // One per game: a scene built again keeps the first (the registration is the host's own).
        if (Exists(Instance) && Instance != this)
        {
            Host.Destroy(GameObject);
            return;
        }
        Instance = this;
        Scenes.KeepAcrossLoads(GameObject);
    }

    public override void OnJoinedRoom() => chatLinesPanel?.SetActive(true);

    public override void OnLeftRoom() => chatLinesPanel?.SetActive(false);

    [RemoteCall]
    public void RPCChat(string nickname, string message, RemoteCallInfo info) => ShowLine(info.Sender?.NickName ?? nickname, message);

    /// <summary>
    /// Shows a room chat line; the room panel hands on what its "RPCChat" received, since this view lives on an
    /// object of its own that outlasts the panel's scene.
    /// </summary>
    public void ShowLine(string nickname, string message)
    {
        if (chatLinesContent is null) return;
        var line = ChatLines.Clean(nickname) + " : " + ChatLines.Clean(message);
        ChatLines.Add(Host, chatLinesContent, chatLinePrefab, line, null, LinesKept);
    }

    /// <summary>This game's persistent view, wherever it sits.</summary>
    public static ChatPhoton? Of(GameHost host) =>
        host.Services.Get<ChatPhoton>() is { } registered && Exists(registered) ? registered : host.FindObjectOfType<ChatPhoton>();
}
