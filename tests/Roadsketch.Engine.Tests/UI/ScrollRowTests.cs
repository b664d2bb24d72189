using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Engine.Tests.UI;

public class ScrollRowTests
{
    private sealed class Listener : Behaviour
    {
        public int Clicks;
        public int Moves;
        public void Click() => Clicks++;
        public void Moved() => Moves++;
    }

    private sealed class Finger : IInputSource
    {
        public Vector2 At;
        public bool Held;
        public void Poll(InputState input, int frame) => input.SetPointer(At, Held);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_the_row_instead_of_clicking_and_a_tap_still_clicks()
    {
        var finger = new Finger();
        Listener? listener = null;
        ScrollRow? row = null;
        GameObject? first = null;
        var rt = new Runtime(new CodeSceneSource().Add(0, "row", (r, s) =>
        {
            listener = r.CreateObject("listener", s).AddComponent<Listener>();
            var canvas = r.CreateObject("canvas", s);
            canvas.AddComponent<Canvas>();
            var rowGo = r.CreateObject("row", canvas.Transform);
            rowGo.AddComponent<UiRect>().Size = new Vector2(600, 100);
            row = rowGo.AddComponent<ScrollRow>();
            row.Inertia = false;
            row.Target = listener;
            row.Method = nameof(Listener.Moved);
            // Five 100-pixel buttons from the row's left edge: centres at 60, 170, 280, 390, 500 of the row.
            for (int i = 0; i < 5; i++)
            {
                var b = r.CreateObject($"b{i}", rowGo.Transform);
                var rect = b.AddComponent<UiRect>();
                rect.Anchor = new Vector2(0f, 0.5f);
                rect.Position = new Vector2(60 + i * 110, 0);
                var button = b.AddComponent<Button>();
                button.Target = listener;
                button.Method = nameof(Listener.Click);
                if (i == 0) first = b;
            }
        }));
        rt.InputSource = finger;
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        rt.Frame();

        void At(float x, bool held)
        {
            finger.At = new Vector2(x, 360);
            finger.Held = held;
            rt.Frame();
        }

        // The row spans 340..940 on screen; the first button is centred at 400.
        At(400, true);
        At(380, true);
        At(300, true);
        At(300, false);
        Assert.Equal(0, listener!.Clicks);
        Assert.Equal(-100f, row!.Offset);
        Assert.True(listener.Moves >= 1);
        // The layout moved the button's transform with the content: 100 further left of the row's centre.
        rt.Ui.Layout.Refresh();
        Assert.Equal(-340f, first!.Transform.LocalPosition.X, 3);

        // A tap on the second button (now at 410) clicks it.
        At(410, true);
        At(410, false);
        Assert.Equal(1, listener.Clicks);

        // The row stops where the last button's centre reaches the row's centre (300 - 500 = -200).
        At(800, true);
        At(0, true);
        At(0, false);
        Assert.Equal(-200f, row.Offset);
    }

    private sealed class Wheel : IInputSource
    {
        public Vector2 At;
        public float Notches;
        public void Poll(InputState input, int frame)
        {
            input.SetPointer(At, false);
            input.SetScroll(Notches);
            Notches = 0f;
        }
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_row_under_the_pointer_within_its_range()
    {
        var wheel = new Wheel();
        ScrollRow? row = null;
        var rt = new Runtime(new CodeSceneSource().Add(0, "row", (r, s) =>
        {
            var canvas = r.CreateObject("canvas", s);
            canvas.AddComponent<Canvas>();
            var rowGo = r.CreateObject("row", canvas.Transform);
            var rect = rowGo.AddComponent<UiRect>();
            rect.Size = new Vector2(400, 100);
            row = rowGo.AddComponent<ScrollRow>();
            // Four buttons 300 apart from the row's centre: the offset runs from -900 to 0.
            for (int i = 0; i < 4; i++)
            {
                var b = r.CreateObject($"b{i}", rowGo.Transform);
                b.AddComponent<UiRect>().Position = new Vector2(i * 300, 0);
                b.AddComponent<Button>();
            }
        }));
        rt.InputSource = wheel;
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        rt.Frame();

        var middle = new Vector2(640, 360);
        (Vector2 At, float Notches, float Offset)[] steps =
        {
            (middle, -2, -220),          // towards the player: the next items come in
            (middle, 1, -110),
            (new Vector2(640, 100), -5, -110),  // not over the row: nothing moves
            (middle, -20, -900),         // held at the last item
            (middle, 30, 0),
        };
        foreach (var (at, notches, offset) in steps)
        {
            wheel.At = at;
            wheel.Notches = notches;
            rt.Frame();
            Assert.Equal(offset, row!.Offset);
        }
    }
}
