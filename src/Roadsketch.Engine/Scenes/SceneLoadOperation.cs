namespace Roadsketch.Engine;

/// <summary>A scene load or unload under way. Progress runs from 0 to 1; a background load sits at 0.9 until it switches.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    internal Task<IPreparedScene>? Preparing;
    internal bool Additive;
    internal bool Unload;
}
