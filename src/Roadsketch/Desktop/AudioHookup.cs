using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>Opens the sound output for the window loop, or none when there is no sound device.</summary>
internal static class AudioHookup
{
    // The streaming output (AudioOutput.TryOpen(mixer, log), Pump, Dispose) is being written; until it is in,
    // the window runs silent. Wire it here, wrapped in IAudioStream, and nothing else in the loop changes.
    public static IAudioStream? TryOpen(AudioMixer mixer, DebugLog log)
    {
        _ = mixer;
        log.Line("audio: no sound output in this build");
        return null;
    }
}
