namespace Pelora.Host.Scenes;

/// <summary>An item that knows where it stands in the one list holding it.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// Lists whose items come and go by the hundred, as a crowd's figures do: each item keeps its index, so that
/// leaving is a swap with the last item rather than a search.
/// </summary>
internal static class SlotList
{
    public static void Add<T>(List<T> list, T item) where T : class, ISlotted
    {
        item.Slot = list.Count;
        list.Add(item);
    }

    /// <summary>Takes the item out; false when the list does not hold it.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : class, ISlotted
    {
        int i = item.Slot;
        if (i < 0 || i >= list.Count || list[i] != item)
        {
            i = list.IndexOf(item);
            if (i < 0) return false;
        }
        int last = list.Count - 1;
        list[i] = list[last];
        list[i].Slot = i;
        list.RemoveAt(last);
        item.Slot = -1;
        return true;
    }
}
