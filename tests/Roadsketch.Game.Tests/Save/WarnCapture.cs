namespace Roadsketch.Game.Tests.Save;

/// <summary>Collects what the game says on standard error about saving, while it lives.</summary>
internal sealed class WarnCapture : IDisposable
{
    private readonly Action<string> _previous = SaveFiles.Warn;

    public WarnCapture(List<string> into) => SaveFiles.Warn = into.Add;

    public void Dispose() => SaveFiles.Warn = _previous;
}
