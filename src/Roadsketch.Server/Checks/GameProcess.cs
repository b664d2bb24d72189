using System.Diagnostics;

namespace Roadsketch.Server;

/// <summary>What a run of the game's headless mode printed and how it ended.</summary>
public sealed record GameExit(int Code, string Out, string Error, bool TimedOut);

/// <summary>
/// Runs the game's own headless mode as a child process for one check: the built game beside the server, its
/// arguments passed as a list (file names of the server's own work folder, never text from a request), the
/// server's own settings kept out of its environment, its output bounded, and the whole process tree stopped at the
/// time limit or when the server stops. The server's checks go to warm workers (<see cref="WorkerProcess"/>); a
/// process of its own per check is for measuring them against.
/// </summary>
public static class GameProcess
{
    private const int MaxOutput = 64 << 10;

    /// <summary>The game's program beside the server: its own launcher, else its assembly through the dotnet host.</summary>
    public static (string File, string[] Prefix) Program()
    {
        string folder = AppContext.BaseDirectory;
        string host = Path.Combine(folder, OperatingSystem.IsWindows() ? "Roadsketch.exe" : "Roadsketch");
        if (File.Exists(host)) return (host, []);
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";
        return (dotnet, ["exec", Path.Combine(folder, "Roadsketch.dll")]);
    }

    public static async Task<GameExit> Run(IReadOnlyList<string> arguments, TimeSpan timeout, CancellationToken stop)
    {
        var (file, prefix) = Program();
        using var process = new Process { StartInfo = StartInfo(file, [.. prefix, .. arguments]) };
        process.Start();
        process.StandardInput.Close();
        var output = Bounded(process.StandardOutput);
        var error = Bounded(process.StandardError);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        limit.CancelAfter(timeout);
        bool timedOut = false;
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            await process.WaitForExitAsync(CancellationToken.None);
            stop.ThrowIfCancellationRequested();
            timedOut = true;
        }
        return new GameExit(timedOut ? -1 : process.ExitCode, await output, await error, timedOut);
    }

    /// <summary>How the game is started for checks: its arguments as a list, its streams redirected, the server's
    /// own settings kept out of its environment.</summary>
    public static ProcessStartInfo StartInfo(string file, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment.Remove(ServerOptions.DatabaseVariable);
        start.Environment.Remove("ROADSKETCH_DATA_DIR");
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return start;
    }

    private static async Task<string> Bounded(StreamReader reader)
    {
        var text = new System.Text.StringBuilder();
        var buffer = new char[4096];
        int n;
        while ((n = await reader.ReadAsync(buffer)) > 0)
            if (text.Length < MaxOutput) text.Append(buffer, 0, Math.Min(n, MaxOutput - text.Length));
        return text.ToString();
    }

    /// <summary>The first line of a text, trimmed.</summary>
    public static string FirstLine(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
}
