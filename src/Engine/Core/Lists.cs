namespace Engine;

internal static class Lists
{
    /// <summary>
    /// Removes <paramref name="item"/> keeping the order of the rest, searching from the end: what goes is usually
    /// what came last (a pooled copy leaves its holder, or the scene's roots, right after it arrived).
    /// </summary>
    public static bool RemoveFromEnd<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
