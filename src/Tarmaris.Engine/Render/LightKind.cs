/*
 * Tells directional lights from point lights.
 */
namespace Tarmaris.Engine;

public enum LightKind { Directional, Point }
