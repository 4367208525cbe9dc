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

    public static ChatPhoton? Instance;

    public GameObject? chatLinesPanel;
    public Transform? chatLinesContent;
    public string chatLinePrefab = "";

    protected override void Awake()
    {
        // One game runs one host; tests run several side by side, each with its own panel.
        if (Exists(Instance) && Instance!.Host == Host && Instance != this)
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
    public void RPCChat(string nickname, string message, RemoteCallInfo info)
    {
        if (chatLinesContent is null) return;
        var line = ChatLines.Clean(info.Sender?.NickName ?? nickname) + " : " + ChatLines.Clean(message);
        ChatLines.Add(Host, chatLinesContent, chatLinePrefab, line, null, LinesKept);
    }
}
