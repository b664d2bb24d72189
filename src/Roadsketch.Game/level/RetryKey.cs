using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The retry key, R (the gamepad's Y presses it), in a level and on the results: the level starts again at once
/// (<see cref="LevelRetry"/>). Not during a win's moment (the win is being told) nor behind an advert.
/// </summary>
public class RetryKey : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(LevelRetry.Key) || Runtime.Ads.Cover is not null || LevelComplete.Underway(Runtime)) return;
        LevelRetry.Retry(Runtime);
    }
}
