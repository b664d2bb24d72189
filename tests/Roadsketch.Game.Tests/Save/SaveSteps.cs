namespace Roadsketch.Game.Tests.Save;

/// <summary>
/// Watches the steps of the writes into one data directory (each as "step name", by the file's name) and can make
/// one step fail, as a full disk or a power cut would, the first time it comes or every time.
/// </summary>
internal sealed class SaveSteps : IDisposable
{
    private readonly Action<string, string>? _previous;
    private readonly string _directory;
    private readonly List<string> _seen = new();

    public SaveSteps(TempDataDirectory directory)
    {
        _directory = directory.Path;
        _previous = SaveFiles.StepHook;
        SaveFiles.StepHook = OnStep;
    }

    /// <summary>The steps so far, as "staged carDataPP.gsv.tmp", "folder flushed data", ...</summary>
    public IReadOnlyList<string> Seen => _seen;

    /// <summary>"replacing level.gsv": the step at which the next writes fail with an IOException.</summary>
    public string? FailAt { get; set; }

    /// <summary>Fail only the first time <see cref="FailAt"/> comes.</summary>
    public bool Once { get; set; }

    public void Clear() => _seen.Clear();

    public void Dispose() => SaveFiles.StepHook = _previous;

    private void OnStep(string what, string path)
    {
        if (!path.StartsWith(_directory, StringComparison.Ordinal))
        {
            _previous?.Invoke(what, path);
            return;
        }
        var step = $"{what} {Path.GetFileName(path)}";
        _seen.Add(step);
        if (step != FailAt) return;
        if (Once) FailAt = null;
        throw new IOException($"the disk gave up at '{step}'");
    }
}
