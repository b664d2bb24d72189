using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The little film on level 1's instruction panel: a finger drags across a gap and a road grows behind it, in
/// time with the panel's animator (its first state draws, the rest holds the finished road). Once the animator is
/// gone (the panel was dismissed), it stops.
/// </summary>
public class InstructionDemo : Behaviour
{
    /// <summary>The animator whose first state is the stroke.</summary>
    public Animator? clock;

    /// <summary>The road being drawn: an image filled from the left.</summary>
    public Image? road;

    /// <summary>The finger; its rectangle moves along the road's top edge.</summary>
    public UiRect? finger;

    /// <summary>The finger's x at the start and at the end of the stroke, in the road's parent's pixels.</summary>
    public float fromX = -200f;
    public float toX = 200f;

    protected override void Update()
    {
        if (clock is null || clock.IsDestroyed) return;
        float t = clock.CurrentStateIndex == 0 ? Smooth(clock.NormalizedTime) : 1f;
        if (road is not null) road.FillAmount = t;
        if (finger is not null) finger.Position = finger.Position with { X = fromX + (toX - fromX) * t };
    }

    // Eases in and out, as a hand starts and stops.
    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
