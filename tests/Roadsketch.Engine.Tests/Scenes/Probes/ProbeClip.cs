namespace Roadsketch.Engine.Tests.Scenes;

/// <summary>Stands in for an asset the game registers in code (a sound clip, say).</summary>
public sealed class ProbeClip(string name)
{
    public string ClipName { get; } = name;
}
