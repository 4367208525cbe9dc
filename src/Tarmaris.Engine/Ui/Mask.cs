namespace Tarmaris.Engine;

/// <summary>Clips its children to its own rectangle (scroll views).</summary>
public sealed class Mask : Component;
