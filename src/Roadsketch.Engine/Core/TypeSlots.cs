using System.Collections.Concurrent;

namespace Roadsketch.Engine;

/// <summary>Small integer ids for component types, so that lookups by type index an array, not a dictionary.</summary>
internal static class TypeSlots
{
    private static readonly Dictionary<Type, int> Ids = new();
    private static readonly ConcurrentDictionary<Type, int[]> Chains = new();

    public static int Count { get; private set; }

    public static int Of(Type type)
    {
        lock (Ids)
        {
            if (!Ids.TryGetValue(type, out int id))
            {
                id = Count++;
                Ids[type] = id;
            }
            return id;
        }
    }

    /// <summary>The slots a component of this concrete type is listed under: its type and every base up to Component.</summary>
    public static int[] ChainOf(Type type) => Chains.GetOrAdd(type, static t =>
    {
        var ids = new List<int>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType) ids.Add(Of(c));
        return ids.ToArray();
    });
}

internal static class TypeSlot<T>
{
    public static readonly int Id = TypeSlots.Of(typeof(T));
}
