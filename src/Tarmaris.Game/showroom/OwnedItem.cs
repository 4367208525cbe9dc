/*
 * Pairs a catalog item id with one owned instance's id, compared by value.
 */
namespace Tarmaris.Game.Showroom;

public readonly record struct OwnedItem(string ItemId, string ItemInstanceId);
