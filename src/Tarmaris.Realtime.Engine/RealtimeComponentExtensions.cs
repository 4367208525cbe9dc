using Tarmaris.Engine;

namespace Tarmaris.Realtime.Client;

public static class RealtimeComponentExtensions
{
    /// <summary>The realtime session of the component's host.</summary>
    public static RealtimeSession Realtime(this Component component) => RealtimeSession.For(component.Host);
}
