namespace Tarmaris.Realtime.Client;

/// <summary>Marks a method that remote calls may run. Only marked methods are reachable from the network.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class RemoteCallAttribute : Attribute;
