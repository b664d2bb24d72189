using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// In a level, the road can be drawn without a mouse: this switches the keys' and gamepad's finger on in every
/// frame (the arrows or the right stick move it, Space or a trigger holds it down) and shows where it is: while
/// keys or the pad drive it, <see cref="cursor"/> stands on it (<see cref="held"/> shows when it is down). It
/// stands aside by itself while a panel covers the level, so the arrows then move the focus between the panel's
/// buttons.
/// </summary>
public class KeyFinger : Behaviour
{
    /// <summary>The canvas of the cursor, and the cursor itself (anchored at the top left).</summary>
    public Canvas? canvas;
    public UiRect? cursor;
    /// <summary>Shown while the finger is down.</summary>
    public GameObject? held;

    protected override void Update()
    {
        var finger = Runtime.Finger;
        finger.Enabled = true;
        if (canvas is null) return;
        canvas.Enabled = finger.Taken;
        if (!finger.Taken || cursor is null) return;
        // Window pixels to the layout's reference pixels.
        float scale = Runtime.Ui.Layout.Scale;
        cursor.Position = finger.Position / (scale > 0f ? scale : 1f);
        held?.SetActive(finger.Held);
    }
}
