/*
 * Starts Roadsketch.Server.dll under dotnet and hands it over only once /health answers with
 * success. The system picks the port, so Start first reads the address from the child's output and
 * then polls it. Dispose goes through Kill, which does nothing to a process that has already
 * ended, so a test may kill the server itself first.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Roadsketch.Server.Tests;

/// <summary>The built server as a process of its own on a free loopback port, as the README starts it (for the tests
/// that kill it, and the game's window tests, which link this file).</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    public Uri Address { get; }

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public static ServerProcess Start(string dataDir, params string[] extra)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Roadsketch.Server.dll"), "--urls", "http://127.0.0.1:0",
                     "--data-dir", dataDir }.Concat(extra))
            start.ArgumentList.Add(a);
        // An inherited setting would reach the child too; without it the database follows from the
        // arguments given here.
        start.Environment.Remove("ROADSKETCH_DATABASE");
        var process = Process.Start(start)!;
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // TrySetResult keeps the first address and ignores later matches, where SetResult
            // would throw.
            if (e.Data is { } line && Listening().Match(line) is { Success: true } m) address.TrySetResult(new Uri(m.Groups[1].Value));
        };
        // The text is dropped, but it must be read: a redirected pipe that fills up would block
        // the server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!address.Task.Wait(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the server did not say where it listens");
        }
        var server = new ServerProcess(process, address.Task.Result);
        using var http = new HttpClient { BaseAddress = server.Address };
        // Up to 600 tries with 50 ms between them, about 30 seconds plus the requests' own time.
        // Result wraps a refused connection in an AggregateException, which only means another
        // try.
        for (int i = 0; i < 600; i++)
        {
            try
            {
                if (http.GetAsync("/health").Result.IsSuccessStatusCode) return server;
            }
            catch (AggregateException)
            {
            }
            Thread.Sleep(50);
        }
        server.Dispose();
        throw new TimeoutException("the server never said ok");
    }

    /// <summary>Kills the server and everything it started (the game's check under way) at once.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        // Waits for the end, so the process is gone when Kill returns.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    [GeneratedRegex("Now listening on: (http://127\\.0\\.0\\.1:[0-9]+)")]
    private static partial Regex Listening();
}
