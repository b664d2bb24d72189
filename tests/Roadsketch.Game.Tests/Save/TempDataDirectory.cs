using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Save;

/// <summary>
/// A data directory of the test's own, in the temp folder, in force for the calling test only; removed afterwards.
/// The directory itself is not created: writers must create it.
/// </summary>
internal sealed class TempDataDirectory : IDisposable
{
    private readonly string _root;
    private readonly IDisposable _scope;

    public TempDataDirectory()
    {
        _root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "roadsketch-tests", Guid.NewGuid().ToString("N"));
        Path = System.IO.Path.Combine(_root, "data");
        _scope = DataDirectory.BeginScope(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Put(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Path);
        System.IO.File.WriteAllBytes(File(name), bytes);
    }

    public void Dispose()
    {
        _scope.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
