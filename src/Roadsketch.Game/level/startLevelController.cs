using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Level 1 only: a new run starts here, so the saved level record is reset when the level starts.</summary>
public class startLevelController : Behaviour
{
    protected override void Start() => new NEXTlEVALSCRIPT(Runtime).startTrue();
}
