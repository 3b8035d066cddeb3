namespace Flickfall.Host.Core;

/// <summary>
/// Puts the small per-step lists (contacts, trigger exits, the destroy queue) in creation order, so that what
/// happens in a frame never hangs on hash order or on the order an engine found things in. A stable insertion
/// sort: the lists are short and mostly in order already, and it allocates nothing.
/// </summary>
internal static class CreationOrder
{
    public static void Sort<T>(List<T> items, Comparison<T> compare, int from = 0)
    {
        for (var i = from + 1; i < items.Count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= from && compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }
}
