namespace Vexa;

public static class ArrayExtentions
{
    /// <summary>A new array one longer with <paramref name="item"/> last; the input is left unchanged.</summary>
    public static T[] Add<T>(this T[]? array, T item)
    {
        if (array is null || array.Length == 0) return [item];
        var result = new T[array.Length + 1];
        Array.Copy(array, result, array.Length);
        result[^1] = item;
        return result;
    }
}
