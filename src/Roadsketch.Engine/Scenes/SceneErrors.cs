namespace Roadsketch.Engine;

/// <summary>
/// The one-line messages of broken scene files: "file:line: object 'id', field 'Type.member': what is wrong".
/// Files are named relative to the content folder so that the line reads the same on every machine.
/// </summary>
internal static class SceneErrors
{
    public static SceneLoadException At(string file, int line, string? subject, string? field, string message)
    {
        var text = $"{file}:{line}: ";
        if (subject is not null) text += subject + (field is null ? ": " : ", ");
        if (field is not null) text += $"field '{field}': ";
        // A message is one line, whatever a bad value brought with it.
        return new SceneLoadException((text + message).ReplaceLineEndings(" "));
    }

    public static string Object(string id) => $"object '{id}'";
}

/// <summary>
/// A value that does not fit its member; the compiler adds the file, the line (<see cref="Line"/> when the fault is
/// on a line of its own, such as an item of a list that goes over several lines), the object and the field.
/// </summary>
internal sealed class SceneValueException(string message, int? line = null) : Exception(message)
{
    public int? Line { get; } = line;
}
