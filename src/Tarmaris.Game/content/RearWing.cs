/*
 * Rear wing choices for CarStyle, whose unset Wing defaults to None.
 */
namespace Tarmaris.Game.Content;

public enum RearWing { None, Lip, Wing, Tall }
