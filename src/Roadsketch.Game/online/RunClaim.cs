namespace Roadsketch.Game;

/// <summary>
/// A won run sent to a level server (<c>POST /api/levels/{id}/runs</c>): the car type (1 to 4), its upgrade steps
/// (engine, fuel, balance; see <see cref="CarUpgrades"/>), the simulation version, the claimed time in steps and the
/// input recording (<see cref="RunTape"/>).
/// </summary>
public sealed record RunClaim(int Car, int[] Upgrades, int Version, int Steps, string Recording);
