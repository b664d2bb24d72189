using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Roadsketch.Server;

/// <summary>
/// One warm worker of the game (<c>--check-worker</c>): a child process that takes checks one at a time over its
/// standard input and answers each with one line, so that its start and compiled code serve many checks. A worker
/// that dies is seen as the end of its output; one that hangs is killed with its whole process tree.
/// </summary>
public sealed class WorkerProcess : IDisposable
{
    /// <summary>The longest answer line read: the game bounds a check's output and error to 64 KiB each.</summary>
    private const int MaxAnswerChars = 1 << 20;

    private readonly Process _process;
    private readonly StringBuilder _errors = new();

    private WorkerProcess(Process process)
    {
        _process = process;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_errors)
            {
                if (_errors.Length > 16 << 10) _errors.Remove(0, _errors.Length - (8 << 10));
                _errors.AppendLine(e.Data);
            }
        };
        _process.BeginErrorReadLine();
    }

    /// <summary>Checks this worker has answered.</summary>
    public int Checks { get; private set; }

    public int Id => _process.Id;

    public static WorkerProcess Start()
    {
        var (file, prefix) = GameProcess.Program();
        var start = GameProcess.StartInfo(file, [.. prefix, "--check-worker"]);
        var process = new Process { StartInfo = start };
        process.Start();
        return new WorkerProcess(process);
    }

    /// <summary>Runs one check (the arguments of a <c>--check-run</c> or <c>--verify</c> command line); its exit
    /// status and output as the same command line's process would end. At the time limit the worker is killed and the
    /// check timed out; at the server's stop it is killed and the stop thrown.</summary>
    /// <exception cref="InvalidOperationException">the worker ended or answered something else than an answer (the
    /// check is then tried again, in another worker).</exception>
    public async Task<GameExit> Check(IReadOnlyList<string> arguments, TimeSpan timeout, CancellationToken stop)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        limit.CancelAfter(timeout);
        string? line;
        try
        {
            await _process.StandardInput.WriteLineAsync(JsonSerializer.Serialize(arguments).AsMemory(), limit.Token);
            await _process.StandardInput.FlushAsync(limit.Token);
            line = await ReadLine(_process.StandardOutput, limit.Token);
        }
        catch (OperationCanceledException)
        {
            Kill();
            stop.ThrowIfCancellationRequested();
            return new GameExit(-1, "", "", TimedOut: true);
        }
        catch (IOException e)
        {
            Kill();
            throw new InvalidOperationException($"the check's worker ended: {e.Message} {LastErrors()}".Trim());
        }
        if (line is null || Answer(line) is not { } exit)
        {
            Kill();
            throw new InvalidOperationException(
                (line is null ? "the check's worker ended" : "the check's worker answered something else") + " " + LastErrors());
        }
        Checks++;
        return exit;
    }

    private static GameExit? Answer(string line)
    {
        try
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out var code) || !code.TryGetInt32(out int status) ||
                !root.TryGetProperty("out", out var output) || output.ValueKind != JsonValueKind.String ||
                !root.TryGetProperty("error", out var error) || error.ValueKind != JsonValueKind.String)
                return null;
            return new GameExit(status, output.GetString()!, error.GetString()!, TimedOut: false);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static async Task<string?> ReadLine(StreamReader reader, CancellationToken ct)
    {
        var line = new StringBuilder();
        var one = new char[1];
        while (await reader.ReadAsync(one.AsMemory(), ct) == 1)
        {
            if (one[0] == '\n') return line.ToString();
            if (line.Length >= MaxAnswerChars) return null;
            line.Append(one[0]);
        }
        return null;
    }

    private string LastErrors()
    {
        lock (_errors)
            return _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
    }

    public bool Alive
    {
        get
        {
            try { return !_process.HasExited; } catch (InvalidOperationException) { return false; }
        }
    }

    /// <summary>Stops the worker and everything it started, at once.</summary>
    public void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
    }

    public void Dispose()
    {
        Kill();
        try { _process.WaitForExit(5000); } catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
