using Tarmaris.Engine;

namespace Tarmaris.Game.Multiplayer;

/// <summary>Marks the trigger of a sale zone: an owner's car parked in it may be offered for sale.</summary>
public sealed class CarSaleActivation : Component;
