using System.Text;
using System.Text.Json;

namespace Roadsketch;

/// <summary>
/// --check-worker: a level server's warm worker. It reads one check a line from standard input, as the JSON array of
/// the arguments a <c>--check-run</c> or <c>--verify</c> command line would have (with <c>--data-dir</c>), runs it
/// exactly as that command line would (the launcher, in this process), and answers one line on standard output:
/// <c>{"code": N, "out": "...", "error": "..."}</c>, the exit status and what it printed. The process stays for the
/// next check, so the runtime's start and the compiled code are paid once instead of once a check.
/// </summary>
/// <remarks>
/// Checks stay apart: each is one launcher run with a runtime of its own, on its own data folder (its saves, level
/// file and ghost), with nothing of the previous check but the compiled code and caches keyed by file paths that
/// only that check's folder had. What a check is given (a tape of pointer input, a level file through the game's
/// loader) is data, never code. A check that ends in anything the launcher did not catch ends the worker, so the
/// next check starts in a fresh process; the server also replaces a worker after a number of checks.
/// </remarks>
internal static class CheckWorker
{
    /// <summary>The longest request line read; a longer one ends the worker (only the server writes to it).</summary>
    public const int MaxRequestChars = 64 << 10;

    /// <summary>How much of a check's output and error is answered.</summary>
    public const int MaxOutputChars = 64 << 10;

    private const int MaxArguments = 32;

    public static int Serve(TextReader input, TextWriter answers, TextWriter stderr)
    {
        // Anything written to the console during a check goes to standard error, never into the answers.
        Console.SetOut(stderr);
        while (ReadLine(input) is { } line)
        {
            if (line.Length == 0) continue;
            if (line.Length > MaxRequestChars)
            {
                stderr.WriteLine("roadsketch: --check-worker: a request line is too long");
                return Launcher.ExitUsage;
            }
            var (code, output, error) = Run(line);
            answers.WriteLine(Answer(code, output, error));
            answers.Flush();
        }
        return Launcher.ExitOk;
    }

    private static (int Code, string Out, string Error) Run(string line)
    {
        if (Request(line) is not { } args) return (Launcher.ExitUsage, "", "roadsketch: --check-worker: a request is a JSON array of strings\n");
        CommandLineOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            return (Launcher.ExitUsage, "", $"roadsketch: {e.Message} (see --help)\n");
        }
        if ((options.CheckRun is null && options.Verify is null) || options.DataDirectory is null)
            return (Launcher.ExitUsage, "", "roadsketch: --check-worker runs --check-run or --verify, each with --data-dir DIR\n");
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Launcher.Run(args, output, error);
        return (code, Bounded(output.ToString()), Bounded(error.ToString()));
    }

    private static List<string>? Request(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            if (document.RootElement.ValueKind != JsonValueKind.Array || document.RootElement.GetArrayLength() > MaxArguments) return null;
            var args = new List<string>();
            foreach (var item in document.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) return null;
                args.Add(item.GetString()!);
            }
            return args;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Answer(int code, string output, string error)
    {
        using var bytes = new MemoryStream();
        using (var json = new Utf8JsonWriter(bytes))
        {
            json.WriteStartObject();
            json.WriteNumber("code", code);
            json.WriteString("out", output);
            json.WriteString("error", error);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    private static string Bounded(string text) => text.Length <= MaxOutputChars ? text : text[..MaxOutputChars];

    /// <summary>One line without its end, at most one character past <see cref="MaxRequestChars"/>; null at the end.</summary>
    private static string? ReadLine(TextReader input)
    {
        var line = new StringBuilder();
        int c;
        while ((c = input.Read()) >= 0)
        {
            if (c == '\n') return line.ToString().TrimEnd('\r');
            if (line.Length <= MaxRequestChars) line.Append((char)c);
        }
        return line.Length > 0 ? line.ToString() : null;
    }
}
