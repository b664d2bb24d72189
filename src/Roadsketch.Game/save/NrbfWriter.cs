using System.Text;

namespace Roadsketch.Game;

/// <summary>
/// Writes the few MS-NRBF record kinds a save file is made of: the stream header, one library, one class with
/// primitive members and its values, and the end marker. Integers are little-endian; strings are UTF-8 with a
/// 7-bit-encoded length in front, as the format asks.
/// </summary>
internal sealed class NrbfWriter(Stream output) : IDisposable
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte BinaryTypePrimitive = 0;

    private readonly BinaryWriter _out = new(output, new UTF8Encoding(false), leaveOpen: true);

    public void Header(int rootId, int headerId, int majorVersion, int minorVersion)
    {
        _out.Write(SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(headerId);
        _out.Write(majorVersion);
        _out.Write(minorVersion);
    }

    public void Library(int libraryId, string name)
    {
        _out.Write(BinaryLibrary);
        _out.Write(libraryId);
        _out.Write(name);
    }

    /// <summary>The class record up to its values, which follow with <see cref="Single"/>, <see cref="Int32"/>, <see cref="Boolean"/>.</summary>
    public void ClassWithPrimitiveMembers(int objectId, string className, IReadOnlyList<(string Name, NrbfPrimitive Type)> members, int libraryId)
    {
        _out.Write(ClassWithMembersAndTypes);
        _out.Write(objectId);
        _out.Write(className);
        _out.Write(members.Count);
        foreach (var member in members) _out.Write(member.Name);
        foreach (var _ in members) _out.Write(BinaryTypePrimitive);
        foreach (var member in members) _out.Write((byte)member.Type);
        _out.Write(libraryId);
    }

    public void Single(float value) => _out.Write(value);
    public void Int32(int value) => _out.Write(value);
    public void Boolean(bool value) => _out.Write(value);

    public void End() => _out.Write(MessageEnd);

    public void Dispose() => _out.Dispose();
}
