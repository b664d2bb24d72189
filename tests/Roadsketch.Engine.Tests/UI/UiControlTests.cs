/*
 * Drives a button, a slider and a toggle through a real Runtime with a scripted pointer and checks
 * how they respond. Build makes the scene in code, loads it and runs one idle frame, so each test
 * begins with the pointer up. Fixture.Frame sets the pointer and then runs a frame, in which
 * Script hands it to the input state. A tap is therefore two calls at one point, held and then
 * released. The button and the slider call Target by method name, and its counters show how often
 * they did.
 */
using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Engine.Tests.UI;

public class UiControlTests
{
    private sealed class Target : Behaviour
    {
        public int Clicks;
        public int Changes;
        public void OnClick() => Clicks++;
        public void OnChange() => Changes++;
    }

    private sealed class Script : IInputSource
    {
        public Vector2 At;
        public bool Held;
        /// <summary>
        /// Reports the same position and state on each poll until a test changes them, so a press
        /// lasts until a frame is run with Held false.
        /// </summary>
        public void Poll(InputState input, int frame) => input.SetPointer(At, Held);
    }

    private sealed class Fixture
    {
        /// <summary>
        /// Filled in by Build, partly from inside the scene callback, so the null! fields hold
        /// nothing usable until the scene has loaded.
        /// </summary>
        public Runtime Rt = null!;
        public Script Pointer = new();
        public Target Target = null!;
        public Canvas Canvas = null!;
        public Canvas Overlay = null!;
        public Button Button = null!;
        public Slider Slider = null!;
        public Toggle Toggle = null!;

        public void Frame(float x, float y, bool held)
        {
            // The pointer must be set before the frame runs, or the controls would see the
            // previous position.
            Pointer.At = new Vector2(x, y);
            Pointer.Held = held;
            Rt.Frame();
        }
    }

    // A button centred at (640, 360), 200x100; a slider across (440..840, 590..610); a toggle at the top-left;
    // an overlay canvas, hidden, whose button covers the whole screen above the others.
    private static Fixture Build()
    {
        var sc = new Fixture();
        sc.Rt = new Runtime(new CodeSceneSource().Add(0, "ui", (r, s) =>
        {
            var host = r.CreateObject("host", s);
            sc.Target = host.AddComponent<Target>();
            var canvas = r.CreateObject("canvas", s);
            sc.Canvas = canvas.AddComponent<Canvas>();

            var b = r.CreateObject("button", canvas.Transform);
            b.AddComponent<UiRect>().Size = new Vector2(200, 100);
            b.AddComponent<Image>();
            sc.Button = b.AddComponent<Button>();
            sc.Button.Target = sc.Target;
            sc.Button.Method = nameof(Target.OnClick);

            var sl = r.CreateObject("slider", canvas.Transform);
            var sr = sl.AddComponent<UiRect>();
            sr.Position = new Vector2(0, 240);
            sr.Size = new Vector2(400, 20);
            sc.Slider = sl.AddComponent<Slider>();
            sc.Slider.Target = sc.Target;
            sc.Slider.Method = nameof(Target.OnChange);

            var t = r.CreateObject("toggle", canvas.Transform);
            var tr = t.AddComponent<UiRect>();
            // With anchor and pivot both at zero the toggle covers (0..80, 0..40), so a tap at
            // (20, 20) lands on it.
            tr.Anchor = tr.Pivot = Vector2.Zero;
            tr.Size = new Vector2(80, 40);
            sc.Toggle = t.AddComponent<Toggle>();

            var overlay = r.CreateObject("overlay", s);
            sc.Overlay = overlay.AddComponent<Canvas>();
            sc.Overlay.SortingOrder = 10;
            sc.Overlay.Enabled = false;
            var cover = r.CreateObject("cover", overlay.Transform);
            cover.AddComponent<UiRect>().Stretch = true;
            // This button has no target, so a click it takes leaves both counters alone. That is
            // how a test can tell that the cover got the click and the button beneath did not.
            cover.AddComponent<Button>();
        }));
        sc.Rt.InputSource = sc.Pointer;
        sc.Rt.Scenes.LoadScene(0);
        sc.Rt.EndFrame();
        // (0, 700) lies outside the button, the slider and the toggle, so this first frame touches
        // nothing and leaves the pointer released.
        sc.Frame(0, 700, false);
        return sc;
    }

    [Fact]
    public void Press_and_release_over_a_button_clicks_once_and_a_press_released_elsewhere_does_not()
    {
        var sc = Build();
        sc.Frame(640, 360, true);
        Assert.True(sc.Button.IsPressed);
        Assert.True(sc.Rt.Ui.PointerOverUi);
        sc.Frame(645, 365, true);
        Assert.Equal(0, sc.Target.Clicks);
        sc.Frame(645, 365, false);
        Assert.Equal(1, sc.Target.Clicks);
        // A second released frame shows that the click comes from the moment of release, not from
        // the pointer merely being up over the button.
        sc.Frame(645, 365, false);
        Assert.Equal(1, sc.Target.Clicks);

        // Pressed on the button, released off it.
        sc.Frame(640, 360, true);
        sc.Frame(100, 700, true);
        // The press that began on the button still belongs to the UI.
        Assert.True(sc.Rt.Ui.PointerOverUi);
        sc.Frame(100, 700, false);
        Assert.Equal(1, sc.Target.Clicks);
        Assert.False(sc.Button.IsPressed);

        // Pressed elsewhere, released over the button.
        sc.Frame(100, 700, true);
        Assert.False(sc.Rt.Ui.PointerOverUi);
        // Sliding onto the button while already held is not a press on it, so the release that
        // follows must not click.
        sc.Frame(640, 360, true);
        sc.Frame(640, 360, false);
        Assert.Equal(1, sc.Target.Clicks);
    }

    [Fact]
    public void Hidden_canvases_and_non_interactable_buttons_take_no_clicks_and_the_top_canvas_wins()
    {
        var sc = Build();
        sc.Canvas.Enabled = false;
        sc.Frame(640, 360, true);
        sc.Frame(640, 360, false);
        Assert.Equal(0, sc.Target.Clicks);
        // Both canvases are disabled here, so nothing under the pointer counts as UI.
        Assert.False(sc.Rt.Ui.PointerOverUi);

        sc.Canvas.Enabled = true;
        sc.Button.Interactable = false;
        sc.Frame(640, 360, true);
        // Still UI under the finger, but it does nothing.
        Assert.True(sc.Rt.Ui.PointerOverUi);
        sc.Frame(640, 360, false);
        Assert.Equal(0, sc.Target.Clicks);

        sc.Button.Interactable = true;
        sc.Overlay.Enabled = true;
        sc.Frame(640, 360, true);
        sc.Frame(640, 360, false);
        Assert.Equal(0, sc.Target.Clicks);
        sc.Overlay.Enabled = false;
        // The same tap now counts, which shows that the zero above was due to the overlay and not
        // to the button's own state.
        sc.Frame(640, 360, true);
        sc.Frame(640, 360, false);
        Assert.Equal(1, sc.Target.Clicks);
    }

    [Fact]
    public void Slider_clamps_its_value_and_follows_a_drag()
    {
        var sc = Build();
        var s = sc.Slider;
        // The slider starts with a range of 0 to 1, so 1.332 is held at 1 and -3 at 0.
        s.Value = 1.332f;
        Assert.Equal(1f, s.Value);
        s.Value = -3f;
        Assert.Equal(0f, s.Value);
        // Range set after the value: the value is held within the new range.
        s.Value = 50f;
        s.MaxValue = 10f;
        Assert.Equal(10f, s.Value);
        // The value asked for is remembered, so the order in which a scene sets range and value does not matter.
        s.MinValue = 20f;
        // The 50 asked for earlier is clamped afresh to 20..30, giving 30. Had the clamped 10 been
        // stored instead, the result would be 20.
        s.MaxValue = 30f;
        Assert.Equal(30f, s.Value);

        s.MinValue = 0f;
        s.MaxValue = 1f;
        // Starts the drag from 0 in a 0..1 range, so the press at the middle is a real change:
        // (640 - 440) / 400 = 0.5.
        s.Value = 0f;
        sc.Frame(640, 600, true);
        Assert.Equal(0.5f, s.Value, 3);
        // Far past the right end at 840, yet the drag that began on the slider still moves it,
        // clamped to 1.
        sc.Frame(2000, 600, true);
        Assert.Equal(1f, s.Value);
        sc.Frame(2000, 600, false);
        // The two changes are the press to 0.5 and the drag to 1. Values and ranges set from code
        // raised none, nor did the release.
        Assert.Equal(2, sc.Target.Changes);

        s.Interactable = false;
        // 440 is the left end and would give 0 if the slider still took input.
        sc.Frame(440, 600, true);
        sc.Frame(440, 600, false);
        Assert.Equal(1f, s.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_only_while_interactable()
    {
        var sc = Build();
        sc.Frame(20, 20, true);
        sc.Frame(20, 20, false);
        Assert.True(sc.Toggle.IsOn);
        sc.Frame(20, 20, true);
        sc.Frame(20, 20, false);
        Assert.False(sc.Toggle.IsOn);
        // The toggle is off at this point, so a tap that got through would turn it on.
        sc.Toggle.Interactable = false;
        sc.Frame(20, 20, true);
        sc.Frame(20, 20, false);
        Assert.False(sc.Toggle.IsOn);
    }

    [Fact]
    public void A_button_bound_to_a_missing_method_logs_once_and_does_not_throw()
    {
        var sc = Build();
        sc.Button.Method = "NoSuchMethod";
        sc.Button.Click();
        sc.Button.Click();
        // Assert.Single fails on no match as well as on two, so both clicks together must leave
        // exactly one line.
        Assert.Single(sc.Rt.Log.Recent, l => l.Contains("NoSuchMethod"));
    }
}
