using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>One connected pad's buttons, sticks and triggers (0 at rest to 1 pulled) in one frame.</summary>
internal readonly record struct PadReading(GamepadButton Held, Vector2 Left, Vector2 Right, float LeftTrigger, float RightTrigger)
{
    /// <summary>
    /// Every connected pad counts as one: a button held on any is held, and each stick and trigger is the one pushed
    /// furthest, so a second pad left lying at rest (or a pad's twin device) never cancels the one in the hand.
    /// </summary>
    public static PadReading Merge(IEnumerable<PadReading> pads)
    {
        var merged = new PadReading(GamepadButton.None, Vector2.Zero, Vector2.Zero, 0f, 0f);
        foreach (var pad in pads)
            merged = new PadReading(merged.Held | pad.Held,
                Further(merged.Left, pad.Left), Further(merged.Right, pad.Right),
                Math.Max(merged.LeftTrigger, pad.LeftTrigger), Math.Max(merged.RightTrigger, pad.RightTrigger));
        return merged;
    }

    // NaN from a broken driver counts as at rest.
    private static Vector2 Further(Vector2 a, Vector2 b) => b.LengthSquared() > a.LengthSquared() ? b : a;
}
