namespace Tarmaris.App;

/// <summary>Settings the game cannot start with; every problem is listed.</summary>
public sealed class SettingsException(string message) : Exception(message);
