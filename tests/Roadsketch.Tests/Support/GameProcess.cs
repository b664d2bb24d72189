using System.Diagnostics;

namespace Roadsketch.Tests.Support;

/// <summary>Runs the built game (Roadsketch.dll beside the tests) as a child process and collects what it said.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Roadsketch.dll");

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="environment"/> entries with a null
    /// value are removed from the child's environment. <paramref name="program"/> runs another assembly instead
    /// (the tests' own, see <see cref="ChildProgram"/>), and <paramref name="host"/> runs it instead of the dotnet host
    /// (Wine for a published Windows build).</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        int timeoutSeconds = 180, string? program = null, string? host = null)
    {
        host ??= Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(program ?? GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // A test never reaches a player's saves, even if it forgets --data-dir.
        start.Environment["ROADSKETCH_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "roadsketch-tests-data");
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result.Replace("\r\n", "\n"), stderr.Result.Replace("\r\n", "\n"));
    }
}
