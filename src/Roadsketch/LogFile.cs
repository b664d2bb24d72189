using System.Diagnostics;

namespace Roadsketch;

/// <summary>
/// The debug log on disk ("roadsketch.log" in the data directory), written anew each run. The file and its
/// directory are made at the first line, and any failure to write just drops the log: the game never stops
/// over its own diagnostics.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "roadsketch.log";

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
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
                _writer = new StreamWriter(_path, append: false) { AutoFlush = true };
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
