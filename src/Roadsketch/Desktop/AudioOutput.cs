using Raylib_cs;
using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>
/// Streams the engine's mixer to the sound card through a raylib audio stream, from the main thread: the window
/// loop calls <see cref="Pump"/> once per frame, after the runtime's frame has mixed its sound.
///
/// The stream is raylib's double buffer of two halves of <see cref="FramesPerBuffer"/> samples each (about 46 ms);
/// whenever the device has finished a half, the next full half is taken from the mixer. Until a full half is
/// mixed the refill waits for the next frame (the other half is still playing), so the sound never stutters on
/// a short read. Without a sound device there is no output at all and the game plays on silently.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>Samples per half of the stream's double buffer: larger than any usual device period, short
    /// enough that a click is heard within a tenth of a second.</summary>
    public const int FramesPerBuffer = 2048;

    public const string NoDeviceMessage = "no sound device: running silently";

    private readonly AudioMixer _mixer;
    private readonly float[] _buffer;
    private AudioStream _stream;
    private bool _open;

    private AudioOutput(AudioMixer mixer, AudioStream stream)
    {
        _mixer = mixer;
        _stream = stream;
        _buffer = new float[FramesPerBuffer * mixer.Channels];
        _open = true;
    }

    /// <summary>Opens the default sound device and a stream in the mixer's format, or logs
    /// <see cref="NoDeviceMessage"/> once and returns null when there is none (or the native library fails).</summary>
    /// <summary>
    /// On Linux the kernel lists its sound cards; with none, opening the device would only fill the terminal
    /// with the sound library's complaints before failing, so it is not tried.
    /// </summary>
    private static bool NoSoundCard()
    {
        const string cards = "/proc/asound/cards";
        try
        {
            return OperatingSystem.IsLinux() &&
                   (!File.Exists(cards) || File.ReadAllText(cards).Contains("no soundcards", StringComparison.Ordinal));
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static AudioOutput? TryOpen(AudioMixer mixer, DebugLog log)
    {
        if (NoSoundCard())
        {
            log.Line(NoDeviceMessage);
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Line(NoDeviceMessage);
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
            // 32-bit float samples, as the mixer makes them.
            var stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, (uint)mixer.Channels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                log.Line(NoDeviceMessage);
                return null;
            }
            Raylib.PlayAudioStream(stream);
            // Start from now, not from whatever piled up before the window opened.
            mixer.Clear();
            mixer.OutputAttached = true;
            return new AudioOutput(mixer, stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Line(NoDeviceMessage);
            return null;
        }
    }

    /// <summary>Hands the device every half-buffer it has finished, as far as the mixer has sound ready.</summary>
    public void Pump()
    {
        if (!_open) return;
        while (Raylib.IsAudioStreamProcessed(_stream) && _mixer.Available >= _buffer.Length)
        {
            _mixer.Read(_buffer);
            fixed (float* samples = _buffer) Raylib.UpdateAudioStream(_stream, samples, FramesPerBuffer);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _mixer.OutputAttached = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
