/*
 * Starts the level server as a child process and hands it to a test only once it answers requests.
 * Start learns the address from the server's own output, then polls /health until it succeeds;
 * failing that, it ends the child and throws. The caller owns the returned object, and disposing
 * it kills the server with its child processes.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Roadsketch.Tests.Support;

/// <summary>The level server built beside the game, as the README starts it: a free loopback port and a data folder
/// of the test's own.</summary>
public sealed partial class LevelServerProcess : IDisposable
{
    private readonly Process _process;

    public Uri Address { get; }

    private LevelServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public static LevelServerProcess Start(string dataDir)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Roadsketch.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        start.Environment.Remove("ROADSKETCH_DATABASE");
        var process = Process.Start(start)!;
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null when the stream ends, and TrySetResult keeps the first address if
            // another line matches.
            if (e.Data is { } line && Listening().Match(line) is { Success: true } m) address.TrySetResult(new Uri(m.Groups[1].Value));
        };
        // Discarded, but still read: a child blocks once a redirected pipe fills up.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // With no address after 90 s, a placeholder lets the object exist so that Dispose can end
        // the process; the loop is skipped while no address is known.
        var server = new LevelServerProcess(process, address.Task.Wait(TimeSpan.FromSeconds(90)) ? address.Task.Result : new Uri("http://127.0.0.1:1"));
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(5) };
        for (int i = 0; i < 600 && address.Task.IsCompleted; i++)
        {
            try
            {
                // Result wraps a refused or timed-out request in an AggregateException, which
                // counts as not ready yet.
                if (http.GetAsync("/health").Result.IsSuccessStatusCode) return server;
            }
            catch (AggregateException)
            {
            }
            Thread.Sleep(100);
        }
        server.Dispose();
        throw new TimeoutException("the level server never said ok on /health");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    [GeneratedRegex("Now listening on: (http://127\\.0\\.0\\.1:[0-9]+)")]
    private static partial Regex Listening();
}
