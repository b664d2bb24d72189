/*
 * Checks that a call by name and a delayed destroy count scaled game time, by freezing the clock,
 * releasing it and counting frames up to the due moment.
 */
namespace Roadsketch.Engine.Tests.Core;

public class DelayedCallTests
{
    private sealed class Bell : Behaviour
    {
        public int Rings;
        /// <summary>
        /// Reached only through the string "Ring" passed to Invoke, so the two must be renamed
        /// together.
        /// </summary>
        private void Ring() => Rings++;
    }

    [Fact]
    public void A_call_by_name_and_a_delayed_destroy_stand_still_at_time_scale_zero()
    {
        Bell? bell = null;
        GameObject? doomed = null;
        var rt = new Runtime(new CodeSceneSource().Add(0, "t", (r, s) =>
        {
            bell = r.CreateObject("bell", s).AddComponent<Bell>();
            doomed = r.CreateObject("doomed", s);
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        rt.Frame();

        bell!.Invoke("Ring", 0.5f);
        rt.Destroy(doomed!, 0.5f);
        rt.Time.TimeScale = 0;
        for (int i = 0; i < 120; i++) rt.Frame();
        Assert.Equal(0, bell.Rings);
        Assert.False(doomed!.IsDestroyed);

        rt.Time.TimeScale = 1;
        // 0.5 s at 60 frames a second is 30 frames: after 29 nothing is due, and the 30th triggers
        // both.
        for (int i = 0; i < 29; i++) rt.Frame();
        Assert.Equal(0, bell.Rings);
        Assert.False(doomed.IsDestroyed);
        rt.Frame();
        Assert.Equal(1, bell.Rings);
        Assert.True(doomed.IsDestroyed);
        Assert.Equal(1, rt.CountObjects());

        for (int i = 0; i < 60; i++) rt.Frame();
        Assert.Equal(1, bell.Rings);
    }
}
