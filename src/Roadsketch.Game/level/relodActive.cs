using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The level's lives counter, with the reload screen and the parent of the crash colliders.</summary>
public class relodActive : Behaviour
{
    public Canvas? relodScreenFalse;
    public GameObject? trees;
    public float helth = 3f;
}
