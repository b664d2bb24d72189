using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Where a car moved into this level is put: its root object goes to this object's world position, upright.
/// The start prefab carries one just above its start pad, so the car settles onto the pad.
/// </summary>
public class CarStart : Component
{
}
