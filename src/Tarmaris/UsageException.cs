namespace Tarmaris.App;

/// <summary>A command line the game cannot run with; the message says what to change.</summary>
public sealed class UsageException(string message) : Exception(message);
