using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The back key (Escape) presses <see cref="Button"/>, as a click would: the screen's way back.</summary>
public sealed class BackKey : Behaviour
{
    public Button? Button;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && Button is { IsLive: true, Interactable: true } button) button.Click();
    }
}
