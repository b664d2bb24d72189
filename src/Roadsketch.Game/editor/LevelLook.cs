namespace Roadsketch.Game;

/// <summary>
/// One of the ten looks of the levels that a player's level can wear: its backdrop prefab (looks/ID.prefab: camera,
/// sky, hills, clouds, tree line) and the colours its ground and hazards are drawn in.
/// </summary>
public sealed record LevelLook(string Id, string Title, string GroundEdge, string GroundFill, string GroundDeep,
    float EdgeWidth, string Pit, string Rock, bool SnowyTrees)
{
    public string Prefab => $"looks/{Id}.prefab";
}
