using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The back key (Escape) presses the first of <see cref="Buttons"/> that is on screen, as a click would: list a
/// screen's dialogs and pages first and its own way back last, and Escape closes whatever is on top.
/// </summary>
public sealed class BackKey : Behaviour
{
    public Button[] Buttons = Array.Empty<Button>();

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        foreach (var button in Buttons)
        {
            if (button is not { IsLive: true, Interactable: true } || !OnShownCanvas(button.Transform)) continue;
            button.Click();
            return;
        }
    }

    // Every canvas from the button up to the top is switched on.
    private static bool OnShownCanvas(Transform at)
    {
        for (var t = at; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: false }) return false;
        return true;
    }
}
