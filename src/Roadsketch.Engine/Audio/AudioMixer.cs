namespace Roadsketch.Engine;

/// <summary>The software mixer (placeholder until the audio layer lands).</summary>
public sealed class AudioMixer
{
    internal void Advance(double seconds) { }
}
