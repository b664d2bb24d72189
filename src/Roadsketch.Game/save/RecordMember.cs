using System.Formats.Nrbf;

namespace Roadsketch.Game;

/// <summary>One field of a save record: its name and type in the file, and how to write, read and copy it.</summary>
internal sealed class RecordMember<T>
{
    private RecordMember(string name, NrbfPrimitive type, Action<T, NrbfWriter> write, Action<ClassRecord, T> read, Action<T, T> copy)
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

    /// <summary>Sets the field from the decoded class; a value of another type makes the file undecodable.</summary>
    public Action<ClassRecord, T> Read { get; }

    public Action<T, T> Copy { get; }

    public static RecordMember<T> Single(string name, Func<T, float> get, Action<T, float> set) =>
        new(name, NrbfPrimitive.Single, (r, w) => w.Single(get(r)),
            (c, r) => set(r, c.GetRawValue(name) is float v ? v : throw WrongType(name, "Single")),
            (from, to) => set(to, get(from)));

    public static RecordMember<T> Int32(string name, Func<T, int> get, Action<T, int> set) =>
        new(name, NrbfPrimitive.Int32, (r, w) => w.Int32(get(r)),
            (c, r) => set(r, c.GetRawValue(name) is int v ? v : throw WrongType(name, "Int32")),
            (from, to) => set(to, get(from)));

    public static RecordMember<T> Boolean(string name, Func<T, bool> get, Action<T, bool> set) =>
        new(name, NrbfPrimitive.Boolean, (r, w) => w.Boolean(get(r)),
            (c, r) => set(r, c.GetRawValue(name) is bool v ? v : throw WrongType(name, "Boolean")),
            (from, to) => set(to, get(from)));

    private static InvalidDataException WrongType(string name, string expected) =>
        new($"member '{name}' is not a {expected}");
}
