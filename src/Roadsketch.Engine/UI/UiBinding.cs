using System.Collections.Concurrent;
using System.Reflection;

namespace Roadsketch.Engine;

/// <summary>How UI controls find the component method they call: a public instance method without arguments that returns nothing, by its
/// exact name. Scene loaders can use <see cref="FindMethod"/> to reject a binding that names no such method.</summary>
public static class UiBinding
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static MethodInfo? FindMethod(Type targetType, string methodName) =>
        Methods.GetOrAdd((targetType, methodName), static key =>
        {
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            return m is not null && m.ReturnType == typeof(void) && !m.ContainsGenericParameters ? m : null;
        });
}
