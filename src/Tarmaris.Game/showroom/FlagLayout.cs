/*
 * Tells FlagPicture.PaintOn whether stripes divide the frame's height (Horizontal) or width
 * (Vertical).
 */
namespace Tarmaris.Game.Showroom;

public enum FlagLayout { Horizontal, Vertical }
