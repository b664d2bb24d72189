namespace Roadsketch.Engine;

/// <summary>An item that knows its place in one list, so that it leaves the list without a search.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>Lists of <see cref="ISlotted"/> items, in no particular order.</summary>
internal static class SlotList
{
    public static void Add<T>(List<T> list, T item) where T : class, ISlotted
    {
        item.Slot = list.Count;
        list.Add(item);
    }

    /// <summary>Takes the item out; the last item takes its place.</summary>
    public static void Remove<T>(List<T> list, T item) where T : class, ISlotted
    {
        int slot = item.Slot;
        var last = list[^1];
        list[slot] = last;
        last.Slot = slot;
        list.RemoveAt(list.Count - 1);
        item.Slot = -1;
    }
}
