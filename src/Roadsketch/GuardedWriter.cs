namespace Roadsketch;

/// <summary>
/// Standard output or error as the game writes to it: a stream that cannot be written (a full disk, a closed
/// descriptor) makes the writer note the failure and drop what follows, instead of throwing out of the game.
/// </summary>
internal sealed class GuardedWriter(TextWriter inner) : TextWriter
{
    /// <summary>Why the stream could not be written, or null while it can.</summary>
    public string? Failure { get; private set; }

    public override System.Text.Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(() => inner.Write(value));

    public override void Write(string? value) => Guard(() => inner.Write(value));

    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));

    public override void Flush() => Guard(inner.Flush);

    private void Guard(Action write)
    {
        if (Failure is not null) return;
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Failure = e.Message.ReplaceLineEndings(" ");
        }
    }

    /// <summary>
    /// Runs <paramref name="main"/> with guarded standard output and error and gives its exit status: a run that
    /// ended well but could not write its output ends with 1 and one line on standard error (if that still works).
    /// </summary>
    public static int Run(Func<TextWriter, TextWriter, int> main)
    {
        var stdout = new GuardedWriter(Console.Out);
        var stderr = new GuardedWriter(Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        int status = main(stdout, stderr);
        stdout.Flush();
        if (stdout.Failure is { } why && status == Launcher.ExitOk)
        {
            stderr.WriteLine($"roadsketch: cannot write to standard output: {why}");
            status = Launcher.ExitFailure;
        }
        stderr.Flush();
        return status;
    }
}
