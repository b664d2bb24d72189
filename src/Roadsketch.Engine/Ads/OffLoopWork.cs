using System.Runtime.ExceptionServices;

namespace Roadsketch.Engine;

/// <summary>
/// A piece of the ad client's work handed to the thread pool that the frame loop can take back: whichever thread
/// claims it first runs it, and the other waits for it to end. A busy thread pool (a loaded machine) then only moves
/// the work onto the frame loop; it never changes what the game sees in which frame.
/// </summary>
internal sealed class OffLoopWork<T>
{
    private readonly Func<T> _work;
    private readonly ManualResetEventSlim _done = new(false);
    private int _claimed;
    private T? _result;
    private ExceptionDispatchInfo? _failure;

    public OffLoopWork(Func<T> work) => _work = work;

    /// <summary>Hands the work to the thread pool.</summary>
    public OffLoopWork<T> Queue()
    {
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.TryRun(), this, preferLocal: false);
        return this;
    }

    /// <summary>Runs the work on the calling thread unless another thread has claimed it, then waits at most
    /// <paramref name="timeout"/> for it to end. True once it has ended.</summary>
    public bool Finish(TimeSpan timeout)
    {
        TryRun();
        return _done.Wait(timeout);
    }

    /// <summary>The work's result, once it has run (see <see cref="Finish"/>); its exception if it threw.</summary>
    public T Result
    {
        get
        {
            if (!_done.IsSet) throw new InvalidOperationException("the work has not ended");
            _failure?.Throw();
            return _result!;
        }
    }

    private void TryRun()
    {
        if (Interlocked.Exchange(ref _claimed, 1) != 0) return;
        try
        {
            _result = _work();
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            _done.Set();
        }
    }
}
