/*
 * Starts the server as a child process and hands it over only once it answers requests. Start
 * launches it, learns the address from its standard output, then polls the health path until it
 * succeeds. The caller owns the returned object and must dispose it, which ends the process.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Roadsketch.Server.Load;

/// <summary>The built server as a process of its own on a free loopback port, with its rate limits out of the way
/// (every simulated player comes from one address) and a queue long enough for the test.</summary>
public sealed partial class ServerChild : IDisposable
{
    private readonly Process _process;
    public Uri Address { get; }

    private ServerChild(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public static ServerChild Start(string dataDir, string? database, int workers)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, so the address is known only from the server's
        // own log line. That line is why the hosting category stays at Information while the rest
        // is cut to Warning.
        var args = new List<string>
        {
            "exec", Path.Combine(AppContext.BaseDirectory, "Roadsketch.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir,
            "--workers", workers.ToString(System.Globalization.CultureInfo.InvariantCulture), "--rate-per-address", "10000000",
            "--rate-per-key", "10000000", "--queue-limit", "100000", "--Logging:LogLevel:Default", "Warning",
            "--Logging:LogLevel:Microsoft.Hosting.Lifetime", "Information",
        };
        if (database is not null) args.AddRange(["--database", database]);
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // Completed from an output callback while Start waits; TrySetResult lets a second matching
        // line pass without an exception.
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && Listening().Match(line) is { Success: true } m) address.TrySetResult(new Uri(m.Groups[1].Value));
        };
        // Both streams are read throughout, since a full pipe would block the child. The error
        // lines are kept for the timeout message.
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) errors.Enqueue(line); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!address.Task.Wait(TimeSpan.FromSeconds(60)))
            throw new TimeoutException("the server did not say where it listens: " + string.Join(" ", errors));
        var child = new ServerChild(process, address.Task.Result);
        using var http = new HttpClient { BaseAddress = child.Address };
        // Up to 600 tries with 50 ms between them, so at least 30 s of pauses before giving up. A
        // refused connection surfaces from Result as an AggregateException and counts as not ready
        // yet.
        for (int i = 0; i < 600; i++)
        {
            try
            {
                if (http.GetAsync("/health").Result.IsSuccessStatusCode) return child;
            }
            catch (AggregateException)
            {
            }
            Thread.Sleep(50);
        }
        child.Dispose();
        throw new TimeoutException("the server never said ok");
    }

    public void Dispose()
    {
        // Child processes are killed too, and the wait ensures the server has gone before the
        // caller goes on, for example to its data directory.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }

    [GeneratedRegex("Now listening on: (http://127\\.0\\.0\\.1:[0-9]+)")]
    private static partial Regex Listening();
}
