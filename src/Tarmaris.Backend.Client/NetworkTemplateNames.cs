namespace Tarmaris.Backend;

/// <summary>
/// The names under which clients ask the realtime server for networked objects: one per car (its catalog item id
/// under <see cref="CarRoot"/>) and the on-foot character. The game registers its templates under these names, and
/// the servers admit only them, so a server that knows the catalog needs none of the game's code.
/// </summary>
public static class NetworkTemplateNames
{
    public const string CarRoot = "Cars/NewCars/1Prefabs/";
    public const string Character = "PlayerCharacter";

    public static string Car(string carItemId) => CarRoot + carItemId;

    public static IReadOnlyList<string> For(IEnumerable<string> carItemIds) => [.. carItemIds.Select(Car), Character];
}
