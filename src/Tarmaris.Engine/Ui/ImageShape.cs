/*
 * Outlines for Image.Shape; CornerRadius serves RoundedRectangle and RingThickness serves Ring.
 */
namespace Tarmaris.Engine;

public enum ImageShape { Rectangle, RoundedRectangle, Circle, Ring }
