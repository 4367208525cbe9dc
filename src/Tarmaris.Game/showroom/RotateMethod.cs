/*
 * Tells mouse from touch by the fixed values 0 and 1.
 */
namespace Tarmaris.Game.Showroom;

public enum RotateMethod { Mouse = 0, Touch = 1 }
