using System.Formats.Nrbf;

namespace Roadsketch.Game;

/// <summary>One field of a save record: its name and type in the file, and how to write, read and copy it.</summary>
internal sealed class RecordMember<T>
{
    private RecordMember(string name, NrbfPrimitive type, Action<T, NrbfWriter> write, Action<ClassRecord, T, List<string>> read,
        Action<T, T> copy)
    {
        Name = name;
        Type = type;
        Write = write;
        Read = read;
        Copy = copy;
    }

    public string Name { get; }
    public NrbfPrimitive Type { get; }
    public Action<T, NrbfWriter> Write { get; }

    /// <summary>
    /// Sets the field from the decoded class. A value of another type, or a number that is not finite, makes the
    /// file undecodable; a number outside the field's range is brought into it, with a note of what was changed.
    /// </summary>
    public Action<ClassRecord, T, List<string>> Read { get; }

    public Action<T, T> Copy { get; }

    /// <param name="min">The lowest value the game itself gives the field (no bound when not given).</param>
    /// <param name="max">The highest value the game itself gives the field.</param>
    public static RecordMember<T> Single(string name, Func<T, float> get, Action<T, float> set,
        float min = float.NegativeInfinity, float max = float.PositiveInfinity) =>
        new(name, NrbfPrimitive.Single, (r, w) => w.Single(get(r)),
            (c, r, notes) =>
            {
                float v = c.GetRawValue(name) is float f ? f : throw WrongType(name, "Single");
                // NaN or an infinity would go on into the physics and the sums of money.
                if (!float.IsFinite(v)) throw new InvalidDataException($"member '{name}' is not a finite number ({v})");
                float inRange = Math.Clamp(v, min, max);
                if (inRange != v) notes.Add(FormattableString.Invariant($"{name} {v} -> {inRange}"));
                set(r, inRange);
            },
            (from, to) => set(to, get(from)));

    public static RecordMember<T> Int32(string name, Func<T, int> get, Action<T, int> set) =>
        new(name, NrbfPrimitive.Int32, (r, w) => w.Int32(get(r)),
            (c, r, _) => set(r, c.GetRawValue(name) is int v ? v : throw WrongType(name, "Int32")),
            (from, to) => set(to, get(from)));

    public static RecordMember<T> Boolean(string name, Func<T, bool> get, Action<T, bool> set) =>
        new(name, NrbfPrimitive.Boolean, (r, w) => w.Boolean(get(r)),
            (c, r, _) => set(r, c.GetRawValue(name) is bool v ? v : throw WrongType(name, "Boolean")),
            (from, to) => set(to, get(from)));

    private static InvalidDataException WrongType(string name, string expected) =>
        new($"member '{name}' is not a {expected}");
}
