/*
 * Grades each line RealtimeClient passes to its optional log delegate.
 */
namespace Tarmaris.Realtime.Client;

/// <summary>
/// The client's own helpers send only Info and Error.
/// </summary>
public enum RealtimeLogLevel { Info, Warning, Error }
