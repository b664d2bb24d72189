namespace Roadsketch.Engine;

/// <summary>
/// One load of an advert. The fetch (choosing the creative) runs on the thread pool as soon as it is asked for;
/// the advert counts as loaded once the client's clock has passed the load time and the fetch found something.
/// Counting the load time on the frame clock keeps a scripted run the same every time, and so does the frame loop
/// making the fetch itself when the thread pool has not got to it by then.
/// </summary>
internal sealed class AdLoad
{
    private readonly AdClient _client;
    private readonly OffLoopWork<HouseCreative?> _fetch;
    private readonly double _readyAt;

    public AdLoad(AdClient client, string unitId)
    {
        _client = client;
        _readyAt = client.Clock + client.Settings.LoadSeconds;
        _fetch = new OffLoopWork<HouseCreative?>(() => client.Fetch(unitId)).Queue();
    }

    /// <summary>The load time is over and there was nothing to show.</summary>
    public bool Failed => _client.Clock >= _readyAt - 1e-9 && Ready() is null;

    /// <summary>The creative once loaded, else null (not yet, or nothing to show for this unit).</summary>
    public HouseCreative? Ready()
    {
        if (_client.Clock < _readyAt - 1e-9) return null;
        // As a rule long done by now; else made here. The fetch only picks a creative, so a wait for one that a
        // pool thread is making is short.
        _fetch.Finish(Timeout.InfiniteTimeSpan);
        return _fetch.Result;
    }
}
