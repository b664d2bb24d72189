namespace Roadsketch.Engine.Tests.Scenes;

/// <summary>A throwaway content folder (scenes/ and prefabs/) in the temp directory.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "roadsketch-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
    }

    public string Root { get; }

    public ContentFolder Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.ReplaceLineEndings("\n"));
        return this;
    }

    public SceneFileSource Source() => new(Root, typeof(ContentFolder).Assembly);

    /// <summary>A runtime on this folder with scene <paramref name="buildIndex"/> loaded through the frame loop.</summary>
    public Runtime Load(int buildIndex, Action<Runtime>? setUp = null)
    {
        var rt = new Runtime(Source());
        setUp?.Invoke(rt);
        rt.Scenes.LoadScene(buildIndex);
        rt.EndFrame();
        return rt;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
