namespace Tarmaris.Game.Shell;

public static class ArrayExtentions
{
    /// <summary>A new array with the item appended; the given array is unchanged (null counts as empty).</summary>
    public static T[] Add<T>(this T[]? array, T item)
    {
        var n = array?.Length ?? 0;
        var result = new T[n + 1];
        if (n > 0) Array.Copy(array!, result, n);
        result[n] = item;
        return result;
    }
}
