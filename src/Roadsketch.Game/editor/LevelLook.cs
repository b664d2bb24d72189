namespace Roadsketch.Game;

/// <summary>
/// One of the ten looks of the levels that a player's level can wear: its backdrop prefab (looks/ID.prefab: camera,
/// sky, hills, clouds, tree line), the colours its ground and hazards are drawn in, and its sky's colours at the top
/// and the bottom (the editor's backdrop).
/// </summary>
public sealed record LevelLook(string Id, string Title, string GroundEdge, string GroundFill, string GroundDeep,
    float EdgeWidth, string Pit, string Rock, bool SnowyTrees, string SkyTop, string SkyBottom)
{
    public string Prefab => $"looks/{Id}.prefab";
}
