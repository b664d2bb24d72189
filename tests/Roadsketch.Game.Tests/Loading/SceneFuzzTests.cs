using CsCheck;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Loading;

/// <summary>
/// The scene loader against thousands of damaged versions of the game's own scenes: every one either loads or
/// stops with the one-line message naming a file of the content folder, never any other exception.
/// </summary>
public sealed class SceneFuzzTests : IDisposable
{
    // Pieces that hit the loader's checks: numbers it must refuse, shapes that cannot work, list and string
    // marks, statements, references, and line endings of every kind.
    private static readonly string[] Tokens =
    [
        "NaN", "Infinity", "-Infinity", "3e38", "1e39", "2000000000", "-0", "0,0", "1,NaN", "[", "]", "\"", "\\", "#", " # ",
        "=", "@", "@ghost", "$", "$nothing", "none", ":", ",", "\n", "\r", "\r\n", "\n  ", "\n    ", "\t", "object x",
        "include car1.prefab as q", "include road-segment.prefab as r scale=0,0", "set x pos=1,2", "add x BoxCollider2D",
        " scale=0,0", " Size=0,0", " Radius=1e9", " MaxParticles=2000000000", " parent=", " inactive", "\u0000", "é",
    ];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "roadsketch-fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly string[] _scenes;

    public SceneFuzzTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "prefabs"));
        foreach (var prefab in Directory.GetFiles(Path.Combine(GameLevel.RealContent, "prefabs")))
            File.Copy(prefab, Path.Combine(_root, "prefabs", Path.GetFileName(prefab)));
        _scenes = Directory.GetFiles(Path.Combine(GameLevel.RealContent, "scenes"), "*.scene").Order()
            .Select(File.ReadAllText).ToArray();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_damaged_scene_loads_or_fails_with_its_one_line_message()
    {
        Assert.NotEmpty(_scenes);
        var source = new SceneFileSource(_root, typeof(Runtime).Assembly, typeof(GameBoot).Assembly);
        string file = Path.Combine(_root, "scenes", "03-fuzz.scene");
        // One of the game's scenes, then up to four edits: delete, repeat or cut a span, or put a token in.
        var edits = Gen.Select(Gen.Int[0, 3], Gen.Int[0, 1 << 20], Gen.Int[0, 40], Gen.Int[0, Tokens.Length - 1]).Array[1, 4];
        var loaded = 0;
        Gen.Select(Gen.Int[0, _scenes.Length - 1], edits).Sample((scene, changes) =>
        {
            var text = _scenes[scene];
            foreach (var (kind, at, length, token) in changes)
            {
                int p = at % (text.Length + 1), n = Math.Min(length, text.Length - p);
                text = kind switch
                {
                    0 => text.Remove(p, n),
                    1 => text.Insert(p, text.Substring(p, n)),
                    2 => text[..p],
                    _ => text.Insert(p, Tokens[token]),
                };
            }
            File.WriteAllText(file, text);
            try
            {
                source.Prepare(3);
                loaded++;
            }
            catch (SceneLoadException e)
            {
                if (e.Message.Contains('\n') || e.Message.Contains('\r'))
                    throw new InvalidOperationException($"a message of more than one line: {e.Message}");
                if (!e.Message.StartsWith("scenes/03-fuzz.scene", StringComparison.Ordinal) &&
                    !e.Message.StartsWith("prefabs/", StringComparison.Ordinal))
                    throw new InvalidOperationException($"a message that names no file: {e.Message}");
            }
        }, iter: 2000, threads: 1, seed: "0N0XIzNsQ0O2");
        // Some damage is harmless (a comment cut short): a share of the cases must load.
        Assert.InRange(loaded, 1, 1999);
    }
}
