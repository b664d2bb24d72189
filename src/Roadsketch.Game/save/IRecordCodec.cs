namespace Roadsketch.Game;

/// <summary>
/// How a record turns into a save file's bytes and back. The three original files are MS-NRBF
/// (<see cref="RecordLayout{T}"/>); the medals file has a text format of its own.
/// </summary>
internal interface IRecordCodec<T> where T : class
{
    /// <summary>The record's name, for log lines.</summary>
    string ClassName { get; }

    byte[] Encode(T record);

    /// <summary>The record in <paramref name="stream"/>, or null when the file holds a record of another kind. A
    /// stream that is not a well-formed file throws; values brought into range are listed in <paramref name="corrected"/>.</summary>
    T? Decode(Stream stream, List<string>? corrected = null);

    T Copy(T source);
}
