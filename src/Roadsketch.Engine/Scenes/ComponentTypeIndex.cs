/*
 * Maps simple type names to the component types that reflection finds. The constructor scans each
 * assembly once and keeps all types sharing a name; Find then resolves one name, so a clash
 * between two assemblies throws only when that name is asked for.
 */
using System.Reflection;

namespace Roadsketch.Engine;

/// <summary>Component types by simple name, from the engine and the assemblies a scene source is given.</summary>
internal sealed class ComponentTypeIndex
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    public ComponentTypeIndex(IEnumerable<Assembly> assemblies)
    {
        // A set, so that the engine's assembly, if passed in as well, is not scanned twice: its
        // types would be listed twice and every name look ambiguous.
        var seen = new HashSet<Assembly> { typeof(Component).Assembly };
        foreach (var a in assemblies) seen.Add(a);
        foreach (var assembly in seen)
        foreach (var type in LoadableTypes(assembly))
        {
            if (type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
            if (!_byName.TryGetValue(type.Name, out var list)) _byName[type.Name] = list = new List<Type>();
            list.Add(type);
        }
    }

    /// <summary>The type named <paramref name="name"/>; throws when there is none or more than one.</summary>
    public Type Find(string name)
    {
        if (!_byName.TryGetValue(name, out var list))
        {
            // Only feeds the message: a name that differs just in case is suggested, not accepted.
            var near = _byName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
            throw new SceneValueException(near is null
                ? $"unknown component type '{name}'"
                : $"unknown component type '{name}' (names are case-sensitive: did you mean '{near}'?)");
        }
        if (list.Count > 1)
            throw new SceneValueException(
                $"component type '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}");
        return list[0];
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types that failed to load are null here; dropping them keeps the assembly's other
            // types usable.
            return e.Types.Where(t => t is not null)!;
        }
    }
}
