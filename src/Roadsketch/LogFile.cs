using System.Diagnostics;

namespace Roadsketch;

/// <summary>
/// The debug log on disk ("roadsketch.log" in the data directory), written anew each run; the previous run's is kept
/// as "roadsketch.1.log" (the one before that is gone), so a crash's log survives the next start. The file and its
/// directory are made at the first line, and any failure to write just drops the log: the game never stops
/// over its own diagnostics. Only the start that holds the data folder's <see cref="InstanceLock"/> writes it.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "roadsketch.log";
    public const string PreviousFileName = "roadsketch.1.log";

    private readonly string _path;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private StreamWriter? _writer;
    private bool _failed;

    public LogFile(string path) => _path = path;

    public string Path => _path;

    public void Write(string line)
    {
        if (_failed) return;
        try
        {
            if (_writer is null)
            {
                string folder = System.IO.Path.GetDirectoryName(_path)!;
                Directory.CreateDirectory(folder);
                // Only regular files: a pipe at either name would block the start.
                string previous = System.IO.Path.Combine(folder, PreviousFileName);
                if (Engine.RegularFile.NotRegular(_path) is not null || Engine.RegularFile.NotRegular(previous) is not null)
                    throw new IOException("not a regular file");
                if (File.Exists(_path)) File.Move(_path, previous, overwrite: true);
                _writer = new StreamWriter(new FileStream(_path, FileMode.CreateNew, FileAccess.Write, FileShare.Read))
                    { AutoFlush = true };
            }
            _writer.WriteLine($"[{_clock.Elapsed.TotalSeconds,9:F3}] {line}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
                                      or ArgumentException or System.Security.SecurityException)
        {
            _failed = true;
            _writer?.Dispose();
            _writer = null;
        }
    }

    public void Dispose()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // A full disk at exit loses the log's tail, nothing more.
        }
        _writer = null;
    }
}
