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
                if (seen.Add(f.Name)) members.Add(Of(f, f.FieldType, f.GetCustomAttribute<SceneRangeAttribute>()));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(RuntimeStateAttribute))) continue;
                bool marked = p.IsDefined(typeof(SceneFieldAttribute));
                if (p.GetMethod is null || p.SetMethod is null) continue;
                if (!marked && (!p.GetMethod.IsPublic || !p.SetMethod.IsPublic)) continue;
                if (seen.Add(p.Name)) members.Add(Of(p, p.PropertyType, p.GetCustomAttribute<SceneRangeAttribute>()));
            }
        }
        Members = members;
        _byName = members.ToDictionary(m => m.Name, StringComparer.Ordinal);
    }

    private static Member Of(MemberInfo member, Type type, SceneRangeAttribute? range)
    {
        var access = new Accessor(member, type);
        return new Member(member.Name, type, access.Get, access.Set, range);
    }

    /// <summary>
    /// Reads and writes one member. Copies of objects read and write every member of every component: compiled
    /// accessors keep a copy of a road segment or a background piece to microseconds instead of reflection's tens
    /// of them. Compiling costs far more than one use, though, and most members are only set a few times, by a
    /// scene file: so a member goes through reflection for its first <see cref="CompileAfter"/> uses, and is
    /// compiled once it proves busy. Either way it behaves alike: the member's own exceptions come out unwrapped,
    /// and a value the member's type does not hold (or a target of another type) takes the compiled path, with its
    /// conversion or its error.
    /// </summary>
    private sealed class Accessor(MemberInfo member, Type type)
    {
        public const int CompileAfter = 64;
        private const BindingFlags Unwrapped = BindingFlags.DoNotWrapExceptions;
        private Func<object, object?>? _get;
        private Action<object, object?>? _set;
        private int _gets, _sets;

        public object? Get(object target)
        {
            if (_get is { } compiled) return compiled(target);
            if (++_gets >= CompileAfter) return (_get = Getter(member))(target);
            return member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)member).GetValue(target, Unwrapped, null, null, null);
        }

        public void Set(object target, object? value)
        {
            if (_set is { } compiled)
            {
                compiled(target, value);
                return;
            }
            if (++_sets >= CompileAfter || (value is not null && !type.IsInstanceOfType(value)) || !member.DeclaringType!.IsInstanceOfType(target))
            {
                (_set = Setter(member))(target, value);
                return;
            }
            if (member is FieldInfo f) f.SetValue(target, value, Unwrapped, null, null);
            else ((PropertyInfo)member).SetValue(target, value, Unwrapped, null, null, null);
        }
    }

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
