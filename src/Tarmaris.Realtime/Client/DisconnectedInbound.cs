/*
 * Tells the main thread that the connection ended or never started, and why.
 */
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Client;

internal sealed record DisconnectedInbound(DisconnectCause Cause) : Inbound;
