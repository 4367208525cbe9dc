namespace Tarmaris.Game.Showroom;

/// <summary>One offer of the diamond store: its operation, catalog item and price in diamonds.</summary>
public sealed record StoreItem(string Operation, string ItemId, int PriceDiamonds);
