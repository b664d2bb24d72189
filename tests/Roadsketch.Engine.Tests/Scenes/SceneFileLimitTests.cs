/*
 * Checks that oversized, over-nested or unreadable content ends in a SceneLoadException that names
 * the place. Each test generates its files in a temporary content folder and prepares build index
 * 3, mostly through one helper that expects the refusal. Two cases go the other way and must load:
 * a hierarchy exactly at the depth limit and a file with lone carriage returns.
 */
using System.Text;

namespace Roadsketch.Engine.Tests.Scenes;

// Files that would make the loader run out of time, memory or stack, and files that are not files.
public class SceneFileLimitTests
{
    private const string Scene = "scenes/03-hostile.scene";

    private static SceneLoadException Refused(ContentFolder content) =>
        Assert.Throws<SceneLoadException>(() => content.Source().Prepare(3));

    // Each prefab includes the next twice. 21 of them would make a million objects; 15 fit the include depth
    // and still make 32,767.
    [Theory]
    [InlineData(20, "prefabs/p14.prefab:2: include 'a': includes nest more than 16 files deep")]
    [InlineData(14, "the scene expands to more than 20000 objects (the most one scene may hold)")]
    public void A_prefab_bomb_is_refused_at_a_limit(int last, string message)
    {
        using var content = new ContentFolder().Write(Scene, "include p0.prefab as a\n");
        // With last = 20 the compiler follows the first include of each file downwards, and stops
        // in p14 after only 15 objects, so depth is refused long before the count. With last = 14
        // the depth just fits and the count has to stop it.
        for (int i = 0; i <= last; i++)
            content.Write($"prefabs/p{i}.prefab", i == last
                ? "object leaf\n"
                : $"object o\ninclude p{i + 1}.prefab as a\ninclude p{i + 1}.prefab as b\n");

        var e = Refused(content);

        Assert.Contains(message, e.Message);
        // The chain of including files ends with the outermost one, the scene's only line.
        Assert.EndsWith($"{Scene}:1)", e.Message);
    }

    [Fact]
    public void Includes_nested_too_deep_are_refused_at_the_include()
    {
        using var content = new ContentFolder().Write(Scene, "include p0.prefab as a\n");
        // The last file includes p30, which is never written; the depth limit must be hit first,
        // or the error would be about a missing file.
        for (int i = 0; i < 30; i++) content.Write($"prefabs/p{i}.prefab", $"object o\ninclude p{i + 1}.prefab as a\n");

        var e = Refused(content);

        // The scene and p0 to p14 make 16 files; p14's include would be the 17th.
        Assert.StartsWith($"prefabs/p{SceneFileCompiler.MaxIncludeDepth - 2}.prefab:2: include 'a': " +
                          $"includes nest more than {SceneFileCompiler.MaxIncludeDepth} files deep", e.Message);
    }

    [Theory]
    [InlineData(SceneFileCompiler.MaxHierarchyDepth, null)]
    [InlineData(SceneFileCompiler.MaxHierarchyDepth + 1, ":65: object 'o65': objects nest more than 64 levels deep")]
    [InlineData(45_000, ":20001: object 'o20001': the scene expands to more than 20000 objects")]
    public void A_hierarchy_deeper_than_the_limit_is_refused_at_its_first_object_too_deep(int depth, string? message)
    {
        // Object o{i} stands on line i, which is why o65 is expected at ":65:". At 45,000 objects
        // the chain is too deep as well, yet the object count is what gets reported, at o20001.
        var text = new StringBuilder("object o1\n");
        for (int i = 2; i <= depth; i++) text.Append($"object o{i} parent=o{i - 1}\n");
        using var content = new ContentFolder().Write(Scene, text.ToString());

        if (message is null)
        {
            Assert.Equal("hostile", content.Source().Prepare(3).Name);
            return;
        }
        Assert.StartsWith(Scene + message, Refused(content).Message);
    }

    [Fact]
    public void A_scene_with_lone_carriage_returns_is_read_as_lines()
    {
        using var content = new ContentFolder();
        // Written directly because ContentFolder.Write would turn the lone carriage returns into
        // line feeds.
        File.WriteAllText(Path.Combine(content.Root, Scene), "# old editor\robject a pos=1,2\robject b parent=a\r  ProbeWheel Size=2\r");

        var rt = content.Load(3);

        var wheel = rt.FindFirst<ProbeWheel>();
        Assert.NotNull(wheel);
        Assert.Equal("b", wheel.GameObject.Name);
        Assert.Equal("a", wheel.Transform.Parent!.GameObject.Name);
    }

    [Fact]
    public void A_scene_file_that_is_not_a_regular_file_or_too_large_is_refused_by_name()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var content = new ContentFolder().Write(Scene, "include big.prefab as b\n");
        // SetLength gives the file its size without writing content, and the inner using closes it
        // before the compiler looks.
        using (var big = File.Create(Path.Combine(content.Root, "prefabs/big.prefab")))
            big.SetLength(SceneFileCompiler.MaxFileBytes + 1);
        Assert.StartsWith("prefabs/big.prefab: cannot be read: larger than 4 MiB (4194304 bytes)", Refused(content).Message);

        // mkfifo fails on an existing path, so the regular file has to go first. Opening a pipe
        // that has no writer would normally block, so the kind of file must be noticed before
        // reading.
        File.Delete(Path.Combine(content.Root, Scene));
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(content.Root, Scene)]);
        mkfifo.WaitForExit();
        Assert.Equal($"{Scene}: cannot be read: not a regular file (it is a pipe)", Refused(content).Message);
    }
}
