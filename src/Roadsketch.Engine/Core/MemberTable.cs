using System.Collections.Concurrent;
using System.Reflection;

namespace Roadsketch.Engine;

/// <summary>
/// The members of a component type that scene files set and copies carry, by their exact names: public
/// instance fields, public properties with a public getter and setter, and members marked [SceneField];
/// minus anything marked [RuntimeState]. Names are case-sensitive, as the scenes bind to them.
/// </summary>
public sealed class MemberTable
{
    private static readonly ConcurrentDictionary<Type, MemberTable> Tables = new();
    private readonly Dictionary<string, Member> _byName;

    private MemberTable(Type type)
    {
        var members = new List<Member>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Most-derived first, so a member redeclared in a subclass wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                       BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(RuntimeStateAttribute)) || f.Name.Contains('<')) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SceneFieldAttribute))) continue;
                if (seen.Add(f.Name)) members.Add(new Member(f.Name, f.FieldType, f.GetValue, f.SetValue));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(RuntimeStateAttribute))) continue;
                bool marked = p.IsDefined(typeof(SceneFieldAttribute));
                if (p.GetMethod is null || p.SetMethod is null) continue;
                if (!marked && (!p.GetMethod.IsPublic || !p.SetMethod.IsPublic)) continue;
                if (seen.Add(p.Name)) members.Add(new Member(p.Name, p.PropertyType, p.GetValue, p.SetValue));
            }
        }
        Members = members;
        _byName = members.ToDictionary(m => m.Name, StringComparer.Ordinal);
    }

    public static MemberTable For(Type type) => Tables.GetOrAdd(type, static t => new MemberTable(t));

    public IReadOnlyList<Member> Members { get; }

    public Member? Find(string name) => _byName.GetValueOrDefault(name);

    public sealed record Member(string Name, Type Type, Func<object, object?> Get, Action<object, object?> Set);
}
