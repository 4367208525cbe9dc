using Tarmaris.Engine;

namespace Tarmaris.Game.Multiplayer;

/// <summary>Marks a car's emoji anchor: the object (with a network view of its own) that shown emojis hang from.</summary>
public sealed class EmojiGO : Component;
