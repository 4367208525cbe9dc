/*
 * Carries a failure text to the main thread when a packet cannot be decoded or the offline room
 * service throws.
 */
namespace Tarmaris.Realtime.Client;

internal sealed record BadPacketInbound(string Reason) : Inbound;
