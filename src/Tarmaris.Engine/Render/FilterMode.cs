/*
 * Selects nearest or blended sampling, as for temporary targets.
 */
namespace Tarmaris.Engine;

public enum FilterMode { Point, Bilinear }
