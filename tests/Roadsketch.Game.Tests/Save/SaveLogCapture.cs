namespace Roadsketch.Game.Tests.Save;

/// <summary>Collects the save log lines that mention one data directory, while it is alive.</summary>
internal sealed class SaveLogCapture : IDisposable
{
    private readonly Action<string> _previous;
    private readonly string _directory;
    private readonly List<string> _lines = new();

    public SaveLogCapture(TempDataDirectory directory)
    {
        _directory = directory.Path;
        _previous = SaveFiles.Log;
        SaveFiles.Log = Capture;
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public void Dispose() => SaveFiles.Log = _previous;

    private void Capture(string line)
    {
        // Tests of other areas may log at the same time; only lines about this test's files count.
        if (!line.Contains(_directory, StringComparison.Ordinal))
        {
            _previous(line);
            return;
        }
        lock (_lines) _lines.Add(line);
    }
}
