namespace Roadsketch.Desktop;

/// <summary>The sound device as the window loop sees it: fed once a frame, closed at exit.</summary>
internal interface IAudioStream : IDisposable
{
    /// <summary>Hands the mixer's newest samples to the device.</summary>
    void Pump();
}
