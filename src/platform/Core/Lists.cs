using System.Runtime.InteropServices;

namespace GulpCity.Platform;

internal static class Lists
{
    /// <summary>
    /// Removes the first entry that is this very object, as <see cref="List{T}.Remove"/> does for
    /// types without their own equality, without a virtual equality call per entry (a crowd's
    /// thousands of renderers and children are searched at each removal).
    /// </summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        var items = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < items.Length; i++)
        {
            if (!ReferenceEquals(items[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
