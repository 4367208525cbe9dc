namespace Tarmaris.Realtime.Client;

/// <summary>What arrives for the client: decoded off its own thread, handled on the main thread.</summary>
internal abstract record Inbound;
