using System.Formats.Nrbf;

namespace Roadsketch.Game;

/// <summary>
/// How one record class sits in its file: one MS-NRBF stream whose root is a class of that name with the record's
/// fields as primitive members. Writing gives the exact bytes the game has always written; reading is lenient
/// where a file from another writer may differ (its library name, the order of members, members this game does
/// not know or no longer has) and strict where a value would be wrong (a member of another type).
/// </summary>
internal sealed class RecordLayout<T> : IRecordCodec<T> where T : class, new()
{
    /// <summary>The name of the game's code library, written into every save file.</summary>
    public const string LibraryName = "Roadsketch.Game";

    private const int RootId = 1;
    private const int LibraryId = 2;

    private readonly RecordMember<T>[] _members;
    private readonly (string, NrbfPrimitive)[] _memberTypes;

    public RecordLayout(string className, params RecordMember<T>[] members)
    {
        ClassName = className;
        _members = members;
        _memberTypes = members.Select(m => (m.Name, m.Type)).ToArray();
    }

    public string ClassName { get; }

    public byte[] Encode(T record)
    {
        var buffer = new MemoryStream(512);
        using (var writer = new NrbfWriter(buffer))
        {
            writer.Header(RootId, headerId: -1, majorVersion: 1, minorVersion: 0);
            writer.Library(LibraryId, LibraryName);
            writer.ClassWithPrimitiveMembers(RootId, ClassName, _memberTypes, LibraryId);
            foreach (var member in _members) member.Write(record, writer);
            writer.End();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The record in <paramref name="stream"/>, or null when its root is not this class. A stream that is not a
    /// well-formed save, holds a number that is not finite or goes on after its end marker throws (the decoder's
    /// own exceptions, or <see cref="InvalidDataException"/>). Values brought into their field's range are listed
    /// in <paramref name="corrected"/> when it is given.
    /// </summary>
    public T? Decode(Stream stream, List<string>? corrected = null)
    {
        var root = NrbfDecoder.Decode(stream, leaveOpen: true);
        // The game writes one record and its end marker and nothing after: more bytes mean the file is not ours.
        if (stream.CanSeek && stream.Position != stream.Length)
            throw new InvalidDataException($"{stream.Length - stream.Position} bytes after the end marker");
        // The class is known by its name alone: other writers put their own library name beside it.
        if (root is not ClassRecord found || found.TypeName.FullName != ClassName) return null;

        // Members come by name; a member the file lacks keeps the constructor's value.
        var record = new T();
        corrected ??= new List<string>();
        foreach (var member in _members)
            if (found.HasMember(member.Name)) member.Read(found, record, corrected);
        return record;
    }

    public T Copy(T source)
    {
        var copy = new T();
        foreach (var member in _members) member.Copy(source, copy);
        return copy;
    }
}
