/*
 * Feeds request lines to the check worker in process and examines its answers, each one a line of
 * JSON with code, out and error. The helper Serve runs CheckWorker.Serve over in-memory text and
 * returns the parsed answers together with the exit code. The two codes are asserted apart: 2 in
 * an answer refuses a single request, 2 as the exit code means the worker itself gave up. The last
 * test calls CommandLine.Parse directly.
 */
using System.Text.Json;

namespace Roadsketch.Tests;

// The worker's requests that never reach a check (those run in the level server's tests, in worker processes).
public class CheckWorkerTests
{
    private static List<(int Code, string Out, string Error)> Serve(string input, out int exit)
    {
        var answers = new StringWriter();
        var stderr = new StringWriter();
        var console = Console.Out;
        try
        {
            exit = CheckWorker.Serve(new StringReader(input), answers, stderr);
        }
        finally
        {
            // Console.Out belongs to the whole process, so it is put back even when the worker
            // throws.
            Console.SetOut(console);
        }
        // A newline after the last answer would leave an empty piece, which is not JSON and would
        // make Parse throw.
        return answers.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line =>
        {
            using var json = JsonDocument.Parse(line);
            var r = json.RootElement;
            return (r.GetProperty("code").GetInt32(), r.GetProperty("out").GetString()!, r.GetProperty("error").GetString()!);
        }).ToList();
    }

    [Fact]
    public void Every_request_that_is_not_a_check_with_its_own_data_folder_is_answered_2_with_one_line_and_the_worker_goes_on()
    {
        // The row of 33 strings is a proper JSON array of strings, so it is refused for its length
        // alone.
        var requests = new (string Line, string Says)[]
        {
            ("not json", "a request is a JSON array of strings"),
            ("{\"args\": [\"--check-run\"]}", "a request is a JSON array of strings"),
            ("[\"--check-run\", 3]", "a request is a JSON array of strings"),
            ("[" + string.Join(',', Enumerable.Repeat("\"--headless\"", 33)) + "]", "a request is a JSON array of strings"),
            ("[\"--headless\", \"--frames\", \"1\"]", "runs --check-run or --verify, each with --data-dir DIR"),
            ("[\"--verify\", \"level.scene\"]", "runs --check-run or --verify, each with --data-dir DIR"),
            ("[\"--check-run\", \"run.tape\", \"--car\", \"2\", \"--upgrades\", \"0,0,0\"]", "--check-run needs --car N, --upgrades E,F,B and --data-dir DIR"),
            ("[\"--check-worker\"]", "runs --check-run or --verify"),
            ("[\"--bogus\"]", "unknown option '--bogus'"),
        };
        // The blank line at the end gets no answer: nine requests, nine answers.
        var answers = Serve(string.Join("\n", requests.Select(r => r.Line)) + "\n\n", out int exit);
        Assert.Equal(0, exit);
        Assert.Equal(requests.Length, answers.Count);
        for (int i = 0; i < requests.Length; i++)
        {
            Assert.Equal((2, ""), (answers[i].Code, answers[i].Out));
            Assert.Contains(requests[i].Says, answers[i].Error);
            Assert.Single(answers[i].Error.TrimEnd('\n').Split('\n'));
        }
    }

    [Fact]
    public void A_request_line_past_the_limit_ends_the_worker_without_an_answer()
    {
        // Brackets and quotes add four characters, so this line is MaxRequestChars + 4 long. The
        // request behind it is well formed and would be answered if the worker read on.
        var answers = Serve("[\"" + new string('x', CheckWorker.MaxRequestChars) + "\"]\n[\"--headless\"]\n", out int exit);
        Assert.Equal(2, exit);
        Assert.Empty(answers);
    }

    [Theory]
    [InlineData("--check-worker --data-dir /tmp/x")]
    [InlineData("--check-worker --check-run a.tape")]
    public void The_worker_option_goes_alone(string line)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains("--check-worker takes its checks from standard input; give it alone", e.Message);
    }
}
