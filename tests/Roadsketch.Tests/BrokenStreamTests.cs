/*
 * Starts the built game through /bin/sh, so that a shell redirection can close its standard output
 * or error or point it at /dev/full, where a write fails for lack of space. Each case then checks
 * the exit status and, where standard error still reaches the test, how its text begins. Off Linux
 * the test returns at once and passes.
 */
using System.Diagnostics;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// Standard output or error that cannot be written: the run ends with its exit status, never a stack trace.
public class BrokenStreamTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A null line marks the cases where standard error itself is broken, so no message can be
    /// compared.
    /// </summary>
    [Theory]
    [InlineData("--help > /dev/full", 1, "roadsketch: cannot write to standard output: No space left on device")]
    [InlineData("--help >&-", 1, "roadsketch: cannot write to standard output: ")]
    [InlineData("--headless --frames 2 > /dev/full", 1, "roadsketch: cannot write to standard output: No space left on device")]
    [InlineData("--bogus 2>&-", 2, null)]
    [InlineData("--bogus 2>/dev/full", 2, null)]
    [InlineData("--headless --frames 2 2>&-", 0, null)]
    public async Task A_stream_that_cannot_be_written_gives_the_exit_status_and_no_trace(string command, int status, string? line)
    {
        if (!OperatingSystem.IsLinux()) return;
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        // The shell's own redirections come last, so that they win over the pipes the test reads.
        start.ArgumentList.Add($"exec \"$0\" \"$1\" --data-dir \"$2\" {command}");
        // These three become $0, $1 and $2 of the -c command, so their order matters; exec
        // replaces the shell, so the exit code is the game's own.
        start.ArgumentList.Add(host);
        start.ArgumentList.Add(GameProcess.GameDll);
        start.ArgumentList.Add(_dir.Path);
        start.Environment["ROADSKETCH_DATA_DIR"] = _dir.Path;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs; a full one would block the child until
        // the timeout.
        var stdoutRead = process.StandardOutput.ReadToEndAsync();
        var stderrRead = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        string stdout = await stdoutRead, stderr = await stderrRead;

        Assert.True(process.ExitCode == status, $"exit {process.ExitCode}\n{stdout}\n{stderr}");
        Assert.DoesNotContain(" at ", stderr);
        Assert.DoesNotContain("Unhandled", stderr);
        if (line is not null) Assert.StartsWith(line, stderr);
    }
}
