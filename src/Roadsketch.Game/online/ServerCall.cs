namespace Roadsketch.Game;

/// <summary>
/// One call to a level server, running off the frame's thread: the frame polls <see cref="IsDone"/> and then reads
/// <see cref="Value"/> or <see cref="Error"/> (one line a player can read), and shows <see cref="Progress"/> while
/// it waits. Nothing here blocks; a call can be given up with <see cref="Cancel"/>.
/// </summary>
public sealed class ServerCall<T>
{
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _done;
    private float _progress = -1f;

    internal ServerCall(Func<ServerCall<T>, CancellationToken, Task<T>> work)
    {
        Task = System.Threading.Tasks.Task.Run(async () =>
        {
            try
            {
                Value = await work(this, _cancel.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
            {
                Error = "stopped";
            }
            catch (Exception e)
            {
                if (e is ServerRefusal refusal) RefusalStatus = refusal.Status;
                Error = LevelServer.Explain(e);
            }
            finally
            {
                _done = true;
            }
        });
    }

    /// <summary>The call's work; it never throws (its failure is <see cref="Error"/>).</summary>
    public Task Task { get; }

    public bool IsDone => _done;

    public bool Succeeded => _done && Error is null;

    public T? Value { get; private set; }

    /// <summary>Why the call failed, in one line; null while it runs or when it succeeded.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the server's refusal when the call failed on one; 0 otherwise (no answer, an
    /// answer that could not be used, or no failure).</summary>
    public int RefusalStatus { get; private set; }

    /// <summary>How far a transfer has come, 0 to 1; below 0 while that is not known.</summary>
    public float Progress
    {
        get => Volatile.Read(ref _progress);
        internal set => Volatile.Write(ref _progress, value);
    }

    public void Cancel() => _cancel.Cancel();
}
