namespace Tarmaris.Engine;

/// <summary>What a pass sees of the camera it draws for.</summary>
public sealed record CameraData(Camera Camera, int Width, int Height);
