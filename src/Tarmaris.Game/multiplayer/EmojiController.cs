using Tarmaris.Engine;

namespace Tarmaris.Game.Multiplayer;

/// <summary>A scene marker for the emoji bar; it holds nothing and does nothing.</summary>
public sealed class EmojiController : Component;
