using System.Text;

namespace Roadsketch.Tools.Tests;

/// <summary>Runs a verb into a temporary folder and holds what it wrote beside the repository's own files.</summary>
internal sealed class GeneratedFiles : IDisposable
{
    public static readonly string RepositoryRoot = Repository.FindRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("the tests run from inside the repository");

    public GeneratedFiles(params string[] verb)
    {
        Folder = Directory.CreateTempSubdirectory("roadsketch-tools-").FullName;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        ExitCode = Verbs.Run([.. verb, "--out", Folder], stdout, stderr);
        Output = stdout.ToString();
        Errors = stderr.ToString();
    }

    public string Folder { get; }
    public int ExitCode { get; }
    public string Output { get; }
    public string Errors { get; }

    /// <summary>Fails unless the file at <paramref name="path"/> (relative to the root) was written exactly as the
    /// repository holds it; the message names the first line that differs and the command that writes it anew.</summary>
    /// <paramref name="why"/> may say, from the first line that differs, what moved it.
    public void AssertSameAsCommitted(string path, string command, Func<string, string?>? why = null)
    {
        Assert.True(ExitCode == 0, $"the verb failed ({ExitCode}): {Errors}");
        byte[] made = File.ReadAllBytes(Path.Combine(Folder, path));
        byte[] kept = File.ReadAllBytes(Path.Combine(RepositoryRoot, path));
        if (made.AsSpan().SequenceEqual(kept)) return;
        var (where, line) = FirstDifference(made, kept);
        string? reason = line is null ? null : why?.Invoke(line);
        Assert.Fail($"{path} is not what `{command}` writes today{where}.{(reason is null ? "" : " " + reason)}"
                    + $" If the change is meant, run `dotnet run --project tools/Roadsketch.Tools -- {command}` and commit the file.");
    }

    // Where the two differ, and the kept line that differs first (null for binary files).
    private static (string Where, string? Line) FirstDifference(byte[] made, byte[] kept)
    {
        if (IsBinary(made) || IsBinary(kept)) return ($" ({made.Length} bytes written, {kept.Length} kept)", null);
        string[] a = Encoding.UTF8.GetString(made).Split('\n'), b = Encoding.UTF8.GetString(kept).Split('\n');
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            string x = i < a.Length ? a[i] : "(the end)", y = i < b.Length ? b[i] : "(the end)";
            if (x != y) return ($": line {i + 1} is\n  {Clip(y)}\nbut is written as\n  {Clip(x)}\n", y);
        }
        return (" (the same lines, other bytes)", null);
    }

    private static bool IsBinary(byte[] bytes) => bytes.AsSpan().Contains((byte)0);

    private static string Clip(string line) => line.Length <= 240 ? line : line[..240] + " ...";

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
