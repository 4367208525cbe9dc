using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

public static class TransformExtensions
{
    public static void SetGlobalX(this Transform t, float x) => t.Position = t.Position with { X = x };
    public static void SetGlobalY(this Transform t, float y) => t.Position = t.Position with { Y = y };
    public static void SetGlobalZ(this Transform t, float z) => t.Position = t.Position with { Z = z };
    public static void SetLocalX(this Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };
    public static void SetLocalY(this Transform t, float y) => t.LocalPosition = t.LocalPosition with { Y = y };
    public static void SetLocalZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition with { Z = z };

    public static void SetAnchoredX(this RectTransform t, float x) => t.AnchoredPosition = t.AnchoredPosition with { X = x };
    public static void SetAnchoredY(this RectTransform t, float y) => t.AnchoredPosition = t.AnchoredPosition with { Y = y };
    public static void SetAnchoredZ(this RectTransform t, float z) => t.AnchoredZ = z;

    /// <summary>True when <paramref name="parent"/> is an ancestor of <paramref name="tr"/> (not <paramref name="tr"/> itself).</summary>
    public static bool CheckParent(this Transform tr, Transform parent)
    {
        for (var p = tr.Parent; p is not null; p = p.Parent)
            if (p == parent) return true;
        return false;
    }

    /// <summary>The element at the index, or the type's empty value for a missing array or an index out of range.</summary>
    public static T? GetSafe<T>(this T[]? array, int index) =>
        array is not null && index >= 0 && index < array.Length ? array[index] : default;

    /// <summary>The component of the type on the highest ancestor that has one (the transform itself is not looked at).</summary>
    public static T? GetTopmostParentComponent<T>(this Transform tr) where T : class
    {
        T? found = null;
        for (var p = tr.Parent; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<T>() is { } c) found = c;
        return found;
    }
}
