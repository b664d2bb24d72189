using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The lives bar: a third of the bar per life.</summary>
public class helth : Behaviour
{
    public float ofset;
    public Slider? helthValue;

    protected override void Update()
    {
        if (helthValue is not null && FindFirst<relodActive>() is { } lives) helthValue.Value = lives.helth * 0.333f;
    }
}
