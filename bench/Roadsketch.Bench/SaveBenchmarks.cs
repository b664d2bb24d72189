using BenchmarkDotNet.Attributes;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// The save files on the paths that matter: the music player reads the settings every frame (target: 20 µs and
/// 2 KB a read), and a save writes and flushes a whole file (target: 5 ms).
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _directory = "";
    private string? _previousOverride;
    private savingGame _settings = new();
    private byte[] _settingsBytes = [];

    [GlobalSetup]
    public void Setup()
    {
        _directory = Path.Combine(Path.GetTempPath(), "roadsketch-bench", Guid.NewGuid().ToString("N"));
        _previousOverride = DataDirectory.Override;
        DataDirectory.Override = _directory;
        _settings = SaveFiles.FirstRunSettings();
        save.savingGame(_settings);
        _settingsBytes = File.ReadAllBytes(SaveFiles.PathOf(SaveFiles.SettingsFileName));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataDirectory.Override = _previousOverride;
        Directory.Delete(_directory, recursive: true);
    }

    /// <summary>What the music player does every frame.</summary>
    [Benchmark]
    public savingGame? ReadSettings() => loadGame.loadPlayer();

    /// <summary>The decoder alone on the same bytes, i.e. a read right after the file changed.</summary>
    [Benchmark]
    public savingGame? DecodeSettings() => SettingsLayout.Instance.Decode(new MemoryStream(_settingsBytes, writable: false));

    /// <summary>One save: encode, write a temporary file, flush it to disk, rename it over the old one.</summary>
    [Benchmark]
    public void WriteSettings() => save.savingGame(_settings);
}
