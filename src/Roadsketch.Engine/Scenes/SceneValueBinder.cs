using System.Globalization;
using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// Checks a value as written against the type of the member it is for and turns it into a
/// <see cref="SceneValue"/>. References get the id prefix of the file they were written in.
/// Throws <see cref="SceneValueException"/> with what was expected and what was found.
/// </summary>
internal sealed class SceneValueBinder(ComponentTypeIndex types)
{
    /// <summary>The largest number a scene file may write, either way: far beyond any level, well inside the physics.</summary>
    public const double NumberLimit = 1_000_000;

    /// <summary>The most items one list may hold.</summary>
    public const int ListLimit = 100_000;

    /// <param name="range">The values the member takes, when it states them: each number, vector component and list item.</param>
    public SceneValue Bind(RawValue v, Type type, string prefix, SceneRangeAttribute? range = null)
    {
        // A nullable member is bound as its inner type, so float? takes the same text as float;
        // only the none test below looks at the original type.
        var under = Nullable.GetUnderlyingType(type) ?? type;
        if (v.IsWord && v.Text == "none")
        {
            // An int refuses none here, while int?, a string or a GameObject member goes on to a
            // constant null.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                throw new SceneValueException(
                    $"expected {Expect(under)}, got 'none' (only references, lists and nullable members take none)");
            return new ConstantValue(null);
        }
        if (IsCollection(under, out var element))
        {
            if (!v.IsList) throw new SceneValueException($"expected a list [ ... ] of {Expect(element)}, got {v.Shown}");
            // Checked before the array is allocated and any item is bound, so an oversized list
            // costs no further work.
            if (v.Items!.Count > ListLimit)
                throw new SceneValueException($"a list holds at most {ListLimit} items, this one {v.Items.Count}");
            var items = new SceneValue[v.Items.Count];
            for (int i = 0; i < items.Length; i++)
            {
                try
                {
                    // The prefix and range are handed down unchanged, so with a range of 0 to 10
                    // the list [4 12] fails on its second item.
                    items[i] = Bind(v.Items[i], element, prefix, range);
                }
                catch (SceneValueException e)
                {
                    // Positions count from 1 and stack up through nested lists, as in "item 3:
                    // item 2: ...". The innermost line wins: an outer level adds its own item's
                    // line only when the exception carries none.
                    throw new SceneValueException($"item {i + 1}: {e.Message}", e.Line ?? v.Items[i].Line);
                }
            }
            return new ListValue(under, element, items);
        }
        if (v.IsList) throw new SceneValueException($"expected {Expect(under)}, got a list");
        // Stands before the type tests, so a $name is not mistaken for a malformed string, number
        // or reference. The name is not looked up here; the member type travels with it in the
        // AssetRefValue.
        if (v.IsWord && v.Text.StartsWith('$'))
        {
            var name = v.Text[1..];
            if (name.Length == 0) throw new SceneValueException("an asset needs a name after $");
            return new AssetRefValue(name, under);
        }
        if (under == typeof(string))
        {
            if (!v.Quoted) throw new SceneValueException($"expected a \"string\" in quotes, got {v.Shown}");
            return new ConstantValue(v.Text);
        }
        // Strings have returned by now, so quotes are wrong for whatever is left: "5" in quotes is
        // not a number. Reference and Scalar therefore never see quoted text.
        if (v.Quoted) throw new SceneValueException($"expected {Expect(under)}, got {v.Shown}");
        if (under == typeof(GameObject) || typeof(Component).IsAssignableFrom(under)) return Reference(v, under, prefix);
        var value = Scalar(v, under);
        // Only scalars reach this check; none, strings, assets and references have already
        // returned, and a list applies the range through its items.
        if (range is not null) CheckRange(v, value, range);
        return new ConstantValue(value);
    }

    private static void CheckRange(RawValue v, object value, SceneRangeAttribute range)
    {
        // Vectors are split so that one component out of range refuses the whole value. A Vector3
        // written as x,y arrives with z already filled in as 0, and that 0 is checked too.
        ReadOnlySpan<double> parts = value switch
        {
            float f => [f],
            double d => [d],
            int i => [i],
            long l => [l],
            Vector2 p => [p.X, p.Y],
            Vector3 p => [p.X, p.Y, p.Z],
            _ => [],
        };
        foreach (var part in parts)
            if (!range.Contains(part)) throw new SceneValueException($"must be {range.Describe()}, got {v.Shown}");
    }

    private SceneValue Reference(RawValue v, Type type, string prefix)
    {
        var text = v.Text;
        // A lone @ stops here; the empty id in @:Type gets past this test and is caught once the
        // colon has been found.
        if (!text.StartsWith('@') || text.Length == 1)
            throw new SceneValueException($"expected {Expect(type)}, got {v.Shown}");
        int colon = text.IndexOf(':');
        var id = colon < 0 ? text[1..] : text[1..colon];
        if (id.Length == 0) throw new SceneValueException($"expected {Expect(type)}, got {v.Shown}");
        // Make uses this joined id as the key into the build's Objects, so it must match the id
        // the object is registered under. Whether such an object exists is not checked here.
        var full = SceneIds.Join(prefix, id);
        Type? named = colon < 0 ? null : types.Find(text[(colon + 1)..]);
        if (type == typeof(GameObject))
        {
            if (named is not null)
                throw new SceneValueException($"the field takes an object: write @{id}, not {text}");
            return new ObjectRefValue(full, false);
        }
        if (type == typeof(Transform) && (named is null || named == typeof(Transform))) return new ObjectRefValue(full, true);
        named ??= type;
        if (!type.IsAssignableFrom(named))
            throw new SceneValueException($"expected {Expect(type)}, got {v.Shown} ({named.Name} is not a {type.Name})");
        return new ComponentRefValue(full, named);
    }

    private static object Scalar(RawValue v, Type type)
    {
        var text = v.Text;
        if (type == typeof(bool))
            return text switch
            {
                "true" => true,
                "false" => false,
                _ => throw Wrong(v, type),
            };
        if (type == typeof(float)) return Number(v, type);
        if (type == typeof(double))
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
                ? InLimit(v, d, type)
                : throw Wrong(v, type);
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ||
            type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte))
        {
            // Only digits and a leading sign pass, so 1.0, 1e3 and 1,000 are refused even for a
            // long.
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
                throw Wrong(v, type);
            try
            {
                // Narrows the long with an overflow check and boxes it as the member's exact type:
                // 300 for a byte or -1 for a uint throws instead of wrapping round.
                return Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                throw new SceneValueException($"{text} is out of range for {type.Name}");
            }
        }
        if (type == typeof(Vector2))
        {
            var c = Components(v, type, 2, 2);
            return new Vector2(c[0], c[1]);
        }
        if (type == typeof(Vector3))
        {
            var c = Components(v, type, 2, 3);
            // 1,2 becomes (1, 2, 0), so flat positions need no z.
            return new Vector3(c[0], c[1], c.Length == 3 ? c[2] : 0f);
        }
        if (type == typeof(Quaternion))
        {
            var c = Components(v, type, 1, 3);
            // Components lets one to three numbers through, but two fit neither a single angle
            // about z nor a full x,y,z rotation.
            if (c.Length == 2) throw Wrong(v, type);
            return c.Length == 1 ? Angles.FromZ(c[0]) : Angles.FromEuler(new Vector3(c[0], c[1], c[2]));
        }
        if (type == typeof(Color)) return Color.TryParse(text, out var color) ? color : throw Wrong(v, type);
        if (type.IsEnum)
        {
            // Only declared names: a number or another spelling is a mistake in the file.
            if (Array.IndexOf(Enum.GetNames(type), text) < 0) throw Wrong(v, type);
            // Enum.Parse alone would also accept 3 or a comma-separated combination; the name test
            // above has already refused both.
            return Enum.Parse(type, text);
        }
        throw new SceneValueException(
            $"fields of type {type.Name} take only $asset or none in a scene file, got {v.Shown}");
    }

    /// <summary>
    /// Text too large for a float, such as 1e40, parses as infinity rather than failing, so InLimit
    /// has to follow the parse.
    /// </summary>
    private static float Number(RawValue v, Type type) =>
        float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
            ? (float)InLimit(v, f, type)
            : throw Wrong(v, type);

    // Not a number, an infinity or 3e38 would reach the physics and turn every body into NaN.
    private static double InLimit(RawValue v, double d, Type type) =>
        double.IsFinite(d) && Math.Abs(d) <= NumberLimit
            ? d
            : throw new SceneValueException(
                $"expected {Expect(type)} within ±{NumberLimit:0}, got {v.Shown}");

    private static float[] Components(RawValue v, Type type, int min, int max)
    {
        var parts = v.Text.Split(',');
        if (parts.Length < min || parts.Length > max) throw Wrong(v, type);
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            // An empty part, as in 1,,2 or a trailing comma, fails to parse and refuses the whole
            // value. The invariant culture keeps the point as decimal sign, leaving the comma free
            // to separate components.
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]))
                throw Wrong(v, type);
            InLimit(v, result[i], type);
        }
        return result;
    }

    private static SceneValueException Wrong(RawValue v, Type type) => new($"expected {Expect(type)}, got {v.Shown}");

    /// <summary>
    /// Accepts one-dimensional arrays and exactly List&lt;T&gt;, the two shapes ListValue.Make can
    /// build. When the answer is false, element is merely set to the type itself and has no
    /// meaning.
    /// </summary>
    private static bool IsCollection(Type type, out Type element)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            element = type.GetElementType()!;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = type.GetGenericArguments()[0];
            return true;
        }
        element = type;
        return false;
    }

    /// <summary>What a member of this type takes, as the error messages say it.</summary>
    public static string Expect(Type type)
    {
        // Unwrapped again because callers may pass a type as declared, such as the float? element
        // of a list.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ||
            type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte))
            return "a whole number";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "a \"string\"";
        if (type == typeof(Vector2)) return "a vector x,y";
        if (type == typeof(Vector3)) return "a vector x,y or x,y,z";
        if (type == typeof(Quaternion)) return "an angle in degrees or x,y,z";
        if (type == typeof(Color)) return "a colour #rrggbb or #rrggbbaa";
        if (type.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(type));
        if (type == typeof(GameObject)) return "@id (an object)";
        if (type == typeof(Transform)) return "@id (an object's transform)";
        if (typeof(Component).IsAssignableFrom(type)) return $"@id or @id:Type (a {type.Name})";
        if (IsCollection(type, out _)) return "a list [ ... ]";
        return $"$name (a {type.Name} asset)";
    }
}
