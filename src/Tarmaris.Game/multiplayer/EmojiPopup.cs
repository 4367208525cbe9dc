using Tarmaris.Engine;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// The emoji display: sends the chosen emoji with the id of the local car's emoji anchor to every room member,
/// and on every client replaces what hangs at that anchor with a fresh local copy of the emoji.
/// </summary>
public sealed class EmojiPopup : Component
{
    public const string EmojiRoot = "Emojis/Prefabs/Stroked_emojis/";

    public static EmojiPopup? instance { get => CurrentHost.Get<EmojiPopup>(); set => CurrentHost.Set(value); }

    public NetworkView? PV;

    /// <summary>The emoji anchor of the local player's car; set by the car spawner.</summary>
    public GameObject? emojiSlot;

    protected override void Awake() => instance = this;

    protected override void Start() => PV = GetComponent<NetworkView>();

    /// <summary>An emoji button: shows the named emoji over the player's own car on every client.</summary>
    public void SpawnEmoji(string name)
    {
        App.UnloadUnusedAssets();
        if (!GameObject.Exists(emojiSlot) || NetworkView.Get(emojiSlot!) is not { ViewId: > 0 } anchor)
        {
            Log.Info("Emoji not sent: there is no car to show it over yet.");
            return;
        }
        PV?.Rpc(nameof(EmojiRPC), RpcTarget.All, name, anchor.ViewId);
    }

    /// <summary>
    /// Replaces the emoji at the anchor. Only the anchor's owner may hang emojis on it, and only plain emoji names
    /// are looked up, so a peer can neither decorate another's car nor load some other template.
    /// </summary>
    [RemoteCall]
    public void EmojiRPC(string name, int anchorId, RemoteCallInfo info)
    {
        if (this.Realtime().Find(anchorId) is not { } anchor) return;
        if (anchor.OwnerActorNr != info.SenderActor)
        {
            Log.Warning($"Emoji from player {info.SenderActor} dropped: view {anchorId} is not that player's.");
            return;
        }
        if (!Content.Emojis.IsPlainName(name))
        {
            Log.Warning($"Emoji from player {info.SenderActor} dropped: '{ChatLines.Clean(name)}' is not an emoji name.");
            return;
        }
        foreach (var child in anchor.Transform.Children.ToArray()) Host.Destroy(child.GameObject);
        var path = EmojiRoot + name;
        if (!Templates.Exists(path)) return;
        Templates.Instantiate(path, anchor.Transform.Position, anchor.Transform.Rotation, anchor.Transform);
    }
}
