using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A bomb. A car part entering it sets off the explosion and takes every life (the lives counter to 0), unless the
/// explosion is still playing; anything else entering it stops the explosion. The bomb stays where it is.
/// </summary>
public class BOMB : Behaviour
{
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
    }
}
