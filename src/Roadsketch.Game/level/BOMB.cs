using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A bomb. A car part entering it sets off the explosion and takes every life (the lives counter to 0), unless the
/// explosion is still playing; anything else entering it stops the explosion. The bomb stays where it is.
/// </summary>
public class BOMB : Behaviour
{
    /// <summary>How long and how hard (units either way) the view shakes when a bomb goes off.</summary>
    private const float ShakeSeconds = 0.45f, ShakeSize = 0.35f;

    public ParticleSystem? bombpati;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!CarBody.Collects(other.GameObject.Name))
        {
            bombpati?.Stop();
            return;
        }
        if (bombpati is { IsPlaying: true }) return;
        bombpati?.Play();
        if (FindFirst<relodActive>() is { } lives) lives.helth = 0f;
        FailureReason.NoteBomb(Runtime);
        // Felt as well as seen: the view shakes for a moment.
        FindFirst<camaraFollow>()?.Shake(ShakeSeconds, ShakeSize);
    }
}
