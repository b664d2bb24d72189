/*
 * Compares the two ways the runtime treats exceptions from delayed calls and coroutines, chosen by
 * ContainComponentErrors. Faulty offers a call that throws, one that counts and a sequence that
 * throws after a wait. Start boots it in the wanted mode and runs one frame before the test
 * schedules anything.
 */
using System.Collections;

namespace Roadsketch.Engine.Tests.Core;

public class ScheduledFaultTests
{
    private sealed class Faulty : Behaviour
    {
        public int Rings;
        public int Updates;
        public bool AfterFault;
        private void Boom() => throw new InvalidOperationException("boom");
        private void Ring() => Rings++;
        protected internal override void Update() => Updates++;

        public IEnumerator Sequence()
        {
            yield return new WaitForSeconds(0.1f);
            // Rings counts up from 0, so this condition holds every time; a bare throw would make
            // the compiler warn that the next line is unreachable.
            if (Rings >= 0) throw new InvalidOperationException("sequence boom");
            AfterFault = true;
        }
    }

    private static (Runtime, Faulty) Start(bool contain)
    {
        Faulty? faulty = null;
        var rt = new Runtime(new CodeSceneSource().Add(0, "t", (r, s) => faulty = r.CreateObject("bell", s).AddComponent<Faulty>()))
        {
            ContainComponentErrors = contain,
        };
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        rt.Frame();
        return (rt, faulty!);
    }

    [Fact]
    public void In_the_window_a_failing_delayed_call_or_sequence_is_logged_and_the_game_plays_on()
    {
        var (rt, faulty) = Start(contain: true);
        faulty.Invoke("Boom", 0.05f);
        // Due at the same moment as Boom but scheduled after it, so it rings only if the failure
        // does not cut off the remaining calls.
        faulty.Invoke("Ring", 0.05f);
        faulty.StartCoroutine(faulty.Sequence());
        for (int i = 0; i < 10; i++) rt.Frame();

        Assert.Equal(1, faulty.Rings);
        // One Update from the frame in Start plus ten from the loop.
        Assert.Equal(11, faulty.Updates);
        Assert.False(faulty.AfterFault);
        // A sequence that threw is dropped, not kept for another try.
        Assert.Equal(0, rt.Scheduler.RunningCount);
        Assert.Contains(rt.Log.Recent, l => l == "bell:Faulty: InvalidOperationException: boom");
        Assert.Contains(rt.Log.Recent, l => l == "bell:Faulty: InvalidOperationException: sequence boom");
    }

    [Fact]
    public void Headless_a_failing_delayed_call_or_sequence_stops_the_frame_with_its_own_fault()
    {
        var (rt, faulty) = Start(contain: false);
        faulty.Invoke("Boom", 0f);
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => rt.Frame()).Message);

        faulty.StartCoroutine(faulty.Sequence());
        // The wait ends some frames in, so the whole loop is wrapped; IsType then demands the
        // exact exception type, not a wrapper.
        var e = Record.Exception(() => { for (int i = 0; i < 10; i++) rt.Frame(); });
        Assert.Equal("sequence boom", Assert.IsType<InvalidOperationException>(e).Message);
    }
}
