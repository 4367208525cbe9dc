namespace Tarmaris.Backend;

/// <summary>A content file that cannot be used; the message names the bad entry.</summary>
public sealed class ContentException(string message) : Exception(message);
