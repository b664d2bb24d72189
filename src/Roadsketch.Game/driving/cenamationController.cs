using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Gives a virtual camera the object it follows.</summary>
public class cenamationController : Behaviour
{
    public VirtualCamera? kk;
    public GameObject? ll;

    protected override void Start()
    {
        if (kk is not null) kk.Follow = ll?.Transform;
    }
}
