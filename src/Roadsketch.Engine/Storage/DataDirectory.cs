namespace Roadsketch.Engine;

/// <summary>
/// The per-user directory where the game keeps what it remembers between runs. Where it is, first match wins:
///   1. a directory set for the current flow of work with <see cref="BeginScope"/> (tests, so that no case ever
///      touches a real player's files or another case's);
///   2. <see cref="Override"/> (the command line's --data-dir);
///   3. the environment variable ROADSKETCH_DATA_DIR;
///   4. the platform's per-user place: on Linux $XDG_DATA_HOME/roadsketch, else ~/.local/share/roadsketch; on
///      Windows the roaming application data folder, on macOS ~/Library/Application Support, each + "roadsketch".
/// Nothing creates the directory except <see cref="EnsureCreated"/>, which writers call, so a first run that only
/// reads leaves no trace on disk.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "ROADSKETCH_DATA_DIR";
    public const string FolderName = "roadsketch";

    private static readonly AsyncLocal<string?> Scoped = new();
    private static readonly char[] InvalidNameChars = Path.GetInvalidFileNameChars();
    private static string? _override;

    /// <summary>
    /// The directory given on the command line, or null. Stored as a full path, so a later change of the working
    /// directory does not move the saves; a path the platform cannot express is refused here, where the command
    /// line can still report it.
    /// </summary>
    public static string? Override
    {
        get => _override;
        set => _override = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The directory in force now, as a full path. It may not exist yet.</summary>
    public static string Current => Resolve(Scoped.Value ?? _override, Environment.GetEnvironmentVariable);

    /// <summary>
    /// The resolution rule on its own: <paramref name="explicitDirectory"/> if given, else the environment
    /// variable, else the platform's place, with <paramref name="environment"/> standing for the process's
    /// environment.
    /// </summary>
    public static string Resolve(string? explicitDirectory, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(explicitDirectory)) return Path.GetFullPath(explicitDirectory);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        return Path.GetFullPath(Path.Combine(PlatformBase(environment), FolderName));
    }

    /// <summary>
    /// The full path of <paramref name="fileName"/> in <see cref="Current"/>. Only a plain file name is taken: the
    /// names are the caller's own constants, and a separator or ".." would let a name leave the directory.
    /// </summary>
    public static string PathOf(string fileName) => Path.Combine(Current, CheckedFileName(fileName));

    /// <summary>Creates <see cref="Current"/> if it is missing and returns it. Writers call this, readers never do.</summary>
    public static string EnsureCreated()
    {
        var directory = Current;
        Directory.CreateDirectory(directory);
        return directory;
    }

    /// <summary>
    /// Points the calling flow of work (and the tasks it starts) at <paramref name="directory"/> until the returned
    /// scope is disposed. Other threads keep their own directory, so tests may run side by side.
    /// </summary>
    public static IDisposable BeginScope(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        var previous = Scoped.Value;
        Scoped.Value = Path.GetFullPath(directory);
        return new Scope(previous);
    }

    private static string CheckedFileName(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName is "." or ".." || Path.GetFileName(fileName) != fileName ||
            fileName.AsSpan().IndexOfAny(InvalidNameChars) >= 0)
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        return fileName;
    }

    private static string PlatformBase(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        // On macOS .NET maps the local application data folder to ~/Library/Application Support.
        if (OperatingSystem.IsMacOS()) return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);

        // The XDG rule: a relative XDG_DATA_HOME is invalid and is ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) return xdg;
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share");
    }

    private sealed class Scope(string? previous) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Scoped.Value = previous;
        }
    }
}
