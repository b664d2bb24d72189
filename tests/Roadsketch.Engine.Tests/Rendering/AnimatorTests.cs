/*
 * Plays three Animator states of half a second each, without looping, and checks that they blend
 * into one another and that the last one holds. The 300 frames last about five seconds, far longer
 * than the states need, so the final checks see the resting state.
 */
using Roadsketch.Engine;

namespace Roadsketch.Engine.Tests.Rendering;

public class AnimatorTests
{
    [Fact]
    public void States_play_in_order_with_transitions_between_them()
    {
        Animator? anim = null;
        var rt = new Runtime(new CodeSceneSource().Add(0, "a", (r, s) =>
        {
            anim = r.CreateObject("logo", s).AddComponent<Animator>();
            anim.States = new[] { "in", "hold", "out" };
            anim.Durations = new[] { 0.5f, 0.5f, 0.5f };
            anim.TransitionDuration = 0.25f;
            anim.StateScales = new[] { 1f, 2f, 1f };
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();

        int transitions = 0;
        bool was = false;
        for (int frame = 0; frame < 300; frame++)
        {
            rt.Frame();
            bool now = anim!.IsInTransition(0);
            // A blend of 0.25 s spans about 15 frames, so only the change from false to true is
            // counted.
            if (now && !was) transitions++;
            was = now;
            Assert.False(anim.IsInTransition(1));
        }
        // Three states without looping: two transitions, then it rests in the last state.
        Assert.Equal(2, transitions);
        Assert.Equal("out", anim!.CurrentState);
        Assert.Equal(1f, anim.NormalizedTime);
        Assert.Equal(1f, anim.Transform.LocalScale.X, 4);
    }
}
