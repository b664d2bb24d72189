using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Publishes itself in <see cref="help"/> when it starts and when <see cref="menu"/> is called.</summary>
public class helperForcontinue : Behaviour
{
    public static helperForcontinue? help;
    public int value;

    protected override void Start() => help = this;

    public void menu() => help = this;
}
