namespace Roadsketch.Engine;

/// <summary>
/// A path that was not read because of what it is: not a regular file (a pipe, a device, a folder, a socket), or
/// larger than the most the reader takes (<see cref="TooLarge"/>). The message says which, in a few words, without
/// the path.
/// </summary>
public sealed class FileRefusedException(string message, bool tooLarge = false) : IOException(message)
{
    /// <summary>The file is a regular one, only larger than the reader takes.</summary>
    public bool TooLarge { get; } = tooLarge;
}
