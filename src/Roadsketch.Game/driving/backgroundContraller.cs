/*
 * Start copies the object's world X and Y into two public fields once, so later movement leaves
 * those values unchanged.
 */
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Records where its background piece started.</summary>
public class backgroundContraller : Behaviour
{
    public Camera? cam;
    public float paralaxEffect;
    public float paralaxEffectY;
    public float startposi;
    public float startposi2;

    protected override void Start()
    {
        var p = Transform.Position;
        startposi = p.X;
        startposi2 = p.Y;
    }
}
