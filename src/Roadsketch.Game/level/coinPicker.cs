using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A coin. A car part entering it adds one to the level's coin count (the <see cref="money"/> of the first live
/// coin, not necessarily this one), sparkles, plays the coin sound and removes the coin 0.4 s of game time later;
/// until then every further entry counts again.
/// </summary>
public class coinPicker : Behaviour
{
    /// <summary>Seconds of game time a collected coin stays.</summary>
    private const float RemoveAfter = 0.4f;

    public AudioClip? coinsounds;
    public int money;
    public ParticleSystem? parti;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!CarBody.Collects(other.GameObject.Name)) return;
        if (FindFirst<coinPicker>() is { } holder) holder.money++;
        parti?.Play();
        if (FindFirst<cashSondController>() is { } player)
        {
            player.cashsonds = coinsounds;
            player.playAudio();
        }
        // A delayed destruction is kept in the scheduler's own list: collecting a coin makes nothing. The
        // sparkle is part of the coin and goes with it.
        Destroy(GameObject, RemoveAfter);
    }
}
