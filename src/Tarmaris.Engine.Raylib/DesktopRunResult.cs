namespace Tarmaris.Engine.Raylib;

/// <summary>What a run of the window did.</summary>
public sealed record DesktopRunResult(int Frames, bool ClosedByPlayer, int DrawingErrors, bool Stopped = false);
