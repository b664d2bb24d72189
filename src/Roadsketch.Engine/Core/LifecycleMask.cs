using System.Collections.Concurrent;
using System.Reflection;

namespace Roadsketch.Engine;

/// <summary>Which frame hooks a component type overrides, so the loop only calls those that do something.</summary>
internal static class LifecycleMask
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Fixed)> Masks = new();

    public static (bool Update, bool Fixed) Of(Type type) => Masks.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.FixedUpdate))));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
