/*
 * Selects how Canvas.ScaleFactor is computed: fixed at 1, or from the screen size against the
 * reference resolution.
 */
namespace Tarmaris.Engine;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }
