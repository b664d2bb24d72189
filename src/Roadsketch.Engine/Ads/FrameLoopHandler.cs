namespace Roadsketch.Engine;

/// <summary>
/// Brings an event raised on another thread onto the frame loop: the returned handler only posts the call to the
/// runtime's main-thread queue, and the call is dropped if the component has been destroyed by the time the queue
/// is drained (its scene has gone). Keep the returned handler to unregister it.
/// </summary>
public static class FrameLoopHandler
{
    public static EventHandler For(Component owner, EventHandler handler)
    {
        var runtime = owner.Runtime;
        return (sender, args) => runtime.Post(() =>
        {
            if (!owner.IsDestroyed) handler(sender, args);
        });
    }
}
