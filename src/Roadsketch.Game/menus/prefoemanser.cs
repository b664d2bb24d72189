using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Asks for 60 frames per second as soon as it is made.</summary>
public class prefoemanser : Behaviour
{
    protected override void Awake() => Runtime.TargetFrameRate = 60;
}
