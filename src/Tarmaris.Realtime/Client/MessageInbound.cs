/*
 * Carries one decoded message from the transport to the main thread.
 */
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Client;

internal sealed record MessageInbound(Message Message) : Inbound;
