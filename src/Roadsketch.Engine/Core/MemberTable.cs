using System.Collections.Concurrent;
using System.Linq.Expressions;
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
                if (seen.Add(f.Name)) members.Add(new Member(f.Name, f.FieldType, Getter(f), Setter(f),
                    f.GetCustomAttribute<SceneRangeAttribute>()));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(RuntimeStateAttribute))) continue;
                bool marked = p.IsDefined(typeof(SceneFieldAttribute));
                if (p.GetMethod is null || p.SetMethod is null) continue;
                if (!marked && (!p.GetMethod.IsPublic || !p.SetMethod.IsPublic)) continue;
                if (seen.Add(p.Name)) members.Add(new Member(p.Name, p.PropertyType, Getter(p), Setter(p),
                    p.GetCustomAttribute<SceneRangeAttribute>()));
            }
        }
        Members = members;
        _byName = members.ToDictionary(m => m.Name, StringComparer.Ordinal);
    }

    // Copies of objects read and write every member of every component: compiled accessors keep a copy of a
    // road segment or a background piece to microseconds instead of reflection's tens of them.
    private static Func<object, object?> Getter(MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var typed = Expression.Convert(target, member.DeclaringType!);
        var access = member is FieldInfo f ? Expression.Field(typed, f) : Expression.Property(typed, (PropertyInfo)member);
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), target).Compile();
    }

    private static Action<object, object?> Setter(MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var typed = Expression.Convert(target, member.DeclaringType!);
        var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        var access = member is FieldInfo field ? Expression.Field(typed, field) : Expression.Property(typed, (PropertyInfo)member);
        // A null for a value type sets its default, as reflection does.
        Expression converted = memberType.IsValueType
            ? Expression.Condition(Expression.Equal(value, Expression.Constant(null)), Expression.Default(memberType),
                Expression.Convert(value, memberType))
            : Expression.Convert(value, memberType);
        return Expression.Lambda<Action<object, object?>>(Expression.Assign(access, converted), target, value).Compile();
    }

    public static MemberTable For(Type type) => Tables.GetOrAdd(type, static t => new MemberTable(t));

    public IReadOnlyList<Member> Members { get; }

    public Member? Find(string name) => _byName.GetValueOrDefault(name);

    /// <param name="Range">The values a scene file may give it, when the member states them.</param>
    public sealed record Member(string Name, Type Type, Func<object, object?> Get, Action<object, object?> Set,
        SceneRangeAttribute? Range = null);
}
