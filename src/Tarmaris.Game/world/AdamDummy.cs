using Tarmaris.Engine;

namespace Tarmaris.Game.World;

/// <summary>The on-foot marker by which the car-sale triggers recognise the on-foot character.</summary>
public sealed class AdamDummy : Component
{
}
