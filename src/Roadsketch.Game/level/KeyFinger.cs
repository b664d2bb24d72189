using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// In a level, the road can be drawn without a mouse: this switches the keys' and gamepad's finger on in every
/// frame (the arrows or the right stick move it, Space or a trigger holds it down). It stands aside by itself
/// while a panel covers the level, so the arrows then move the focus between the panel's buttons.
/// </summary>
public class KeyFinger : Behaviour
{
    protected override void Update() => Runtime.Finger.Enabled = true;
}
