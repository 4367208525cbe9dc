namespace Tarmaris.Realtime.Client;

/// <summary>Who sent a delivered remote call; a handler takes it as its last parameter.</summary>
public sealed record RemoteCallInfo(Player? Sender, int SenderActor, int ViewId);
