using System.Collections;
using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>An effect spawner: on a scene event it makes a copy of an effect at a spot and removes it 2 s later.</summary>
public class particlecreatorForCoins : Behaviour
{
    /// <summary>Seconds of game time a spawned effect lives.</summary>
    private const float Lifetime = 2f;

    public GameObject? particle;
    public Vector3 particlePosi;
    private GameObject? craetone;

    /// <summary>Bound in the scene.</summary>
    public void endParticle() => StartCoroutine(startActive());

    private IEnumerator startActive()
    {
        if (particle is not null)
        {
            craetone = Instantiate(particle, particlePosi, Quaternion.Identity);
            // The template waits switched off in the scene, so that it shows nothing itself; its copies play.
            craetone.SetActive(true);
        }
        yield return new WaitForSeconds(Lifetime);
        // The most recent copy, whichever sequence made it.
        if (craetone is not null) Destroy(craetone);
    }

    internal GameObject? Latest => craetone;
}
