namespace Roadsketch.Tests.Support;

/// <summary>
/// The published Windows build, run under Wine: the folder named by <see cref="FolderVariable"/> (a self-contained
/// win-x64 publish; .ci/platforms makes one, with a Wine prefix of its own in WINEPREFIX).
/// </summary>
public static class WindowsBuild
{
    public const string FolderVariable = "ROADSKETCH_WIN_BUILD";
    public const string Wine = "/usr/lib/wine/wine64";

    public static string? Folder => Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } f ? f : null;

    public static string Exe => Path.Combine(Folder!, "Roadsketch.exe");

    /// <summary>What Wine's processes need besides the display: .NET's code pages may not be both writable and
    /// executable under Wine, and Wine's own diagnostics stay out of the game's standard error.</summary>
    public static readonly IReadOnlyDictionary<string, string?> WineEnvironment = new Dictionary<string, string?>
    {
        ["DOTNET_EnableWriteXorExecute"] = "0",
        ["WINEDEBUG"] = "-all",
    };

    public static GameProcess.Result Run(params string[] args) =>
        GameProcess.Run(args, WineEnvironment, program: Exe, host: Wine);

    /// <summary>A file of the repository the tests were built from (the folder above them with Roadsketch.slnx).</summary>
    public static string RepositoryFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Roadsketch.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new InvalidOperationException("the tests run from inside the repository");
    }

    /// <summary>The Windows subsystem in the executable's PE header: 2 a windowed program, 3 a console one.</summary>
    public static int Subsystem(string exe)
    {
        byte[] file = File.ReadAllBytes(exe);
        int pe = BitConverter.ToInt32(file, 0x3c);
        Assert.True(file[pe] == 'P' && file[pe + 1] == 'E', $"{exe} has no PE header");
        // The optional header follows the 4-byte signature and the 20-byte file header; Subsystem is at 68 in it.
        return BitConverter.ToUInt16(file, pe + 24 + 68);
    }
}
