namespace Roadsketch.Engine;

/// <summary>
/// A scene load or unload under way. Progress runs from 0 to 1. A background load stays at 0 while its file is
/// read and checked off the frame loop, stands at <see cref="SceneManager.ReadProgress"/> once that is done, rises
/// in steps to <see cref="SceneManager.BuiltProgress"/> as its objects are made over the following frames, and is
/// 1 once the scene has replaced the loaded ones.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    internal Task<IPreparedScene>? Preparing;
    internal bool Additive;
    internal bool Unload;

    // A background load's scene while it is being built ahead of the switch, the steps left and the share done.
    internal Scene? Building;
    internal IEnumerator<float>? Steps;
    internal float BuiltShare;

    // When and in which frame a background load was asked for, for the log.
    internal long StartedAt;
    internal int StartFrame;
}
