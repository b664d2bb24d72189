using Roadsketch.Engine;

namespace Roadsketch.Tools;

/// <summary>
/// The command line: `VERB [ARGS] [--out DIR]`. Each verb writes the files it makes where the repository keeps them
/// (content/scenes, content/prefabs/looks, packaging), under DIR instead when given (a test's temporary folder).
/// </summary>
public static class Verbs
{
    private const string Usage = """
        usage: dotnet run --project tools/Roadsketch.Tools -- VERB [--out DIR]
          levels [N...]   write the scenes of levels 2 to 11 (or only levels N) and the looks of players' levels
          editor-scene    write the level editor's scene, content/scenes/16-editor.scene
          icon            draw packaging/roadsketch.png, roadsketch.ico and roadsketch.icns
          table           print the README's table of the levels
          screenshots [--check] [NAME.png...]
                          draw the README's pictures into docs/screenshots (with --check: compare them with
                          the committed ones, exit 1 if any is stale); needs xvfb-run
          --out DIR       write under DIR instead of the repository (DIR/content/scenes/..., DIR/packaging/...)
        """;

    /// <summary>Runs one verb; the exit status (0 done, 1 failed, 2 a bad command line).</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            (args.Length == 0 ? stderr : stdout).Write(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        string verb = args[0];
        string? outDir = null;
        var rest = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length && outDir is null) outDir = args[++i];
            else rest.Add(args[i]);
        }
        // The game's content is read from the repository the tools were built in (or run from); what is made goes
        // to the repository, or under --out.
        string? repository = Repository.FindRoot(Directory.GetCurrentDirectory()) ?? Repository.FindRoot(AppContext.BaseDirectory);
        if (repository is null)
        {
            stderr.WriteLine("not inside the repository (no Roadsketch.slnx above here): run the tools from it");
            return 1;
        }
        string root = outDir ?? repository;
        try
        {
            switch (verb)
            {
                case "icon" when rest.Count == 0:
                    IconVerb.Run(Path.Combine(root, "packaging"), stdout);
                    return 0;
                case "editor-scene" when rest.Count == 0:
                    EditorSceneVerb.Run(Path.Combine(root, "content", "scenes"), stdout);
                    return 0;
                case "levels":
                    if (LevelsVerb.Parse(rest, stderr) is not { } levels) return 2;
                    LevelsVerb.Run(levels, Path.Combine(repository, "content", "prefabs"), Path.Combine(root, "content"), stdout);
                    return 0;
                case "screenshots":
                    bool check = rest.Remove("--check");
                    return ScreenshotsVerb.Run(repository, Path.Combine(root, "docs", "screenshots"), check, rest, stdout, stderr);
                case "table" when rest.Count == 0:
                    TableVerb.Run(stdout);
                    return 0;
                default:
                    stderr.Write(Usage);
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SceneLoadException)
        {
            stderr.WriteLine($"{verb}: {e.Message}");
            return 1;
        }
    }
}
