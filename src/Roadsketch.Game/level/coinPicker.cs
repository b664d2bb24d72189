using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>A coin. The level's coin count is the <see cref="money"/> of the first live coin.</summary>
public class coinPicker : Behaviour
{
    public AudioClip? coinsounds;
    public int money;
    public ParticleSystem? parti;
}
