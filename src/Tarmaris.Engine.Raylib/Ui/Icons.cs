namespace Tarmaris.Engine.Raylib;

/// <summary>The icons the window draws from shapes, by sprite name; each is a distance field in ui.fs.</summary>
public static class Icons
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal)
    {
        ["icon:gold"] = 1,
        ["icon:diamond"] = 2,
        ["icon:ticket"] = 3,
        ["icon:spin"] = 4,
        ["icon:close"] = 5,
        ["icon:arrow-left"] = 6,
        ["icon:arrow-right"] = 7,
        ["icon:settings"] = 8,
        ["icon:user"] = 9,
        ["icon:trophy"] = 10,
        ["icon:gift"] = 11,
        ["icon:cart"] = 12,
        ["icon:play"] = 13,
        ["icon:coin"] = 14,
    };

    public static IReadOnlyCollection<string> Names => Ids.Keys;

    /// <summary>The icon's number in the shader, or false for a name the window does not know.</summary>
    public static bool TryGetId(string? sprite, out int id)
    {
        id = 0;
        return sprite is not null && Ids.TryGetValue(sprite, out id);
    }
}
