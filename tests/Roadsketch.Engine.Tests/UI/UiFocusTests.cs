using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Engine.Tests.UI;

// The focus that keys and the gamepad move between the controls of whatever screen is up.
public class UiFocusTests
{
    private sealed class Clicks : Behaviour
    {
        public readonly List<string> Heard = new();
        public void A() => Heard.Add("a");
        public void B() => Heard.Add("b");
        public void C() => Heard.Add("c");
        public void D() => Heard.Add("d");
        public void Panel() => Heard.Add("panel");
    }

    private sealed class Keys : IInputSource, IGamepadSource
    {
        public readonly List<KeyCode> Next = new();
        public GamepadButton Pad;
        public Vector2 Stick;
        public bool Press;
        public Vector2 At;
        public void Poll(InputState input, int frame)
        {
            foreach (var k in Next) input.PressKey(k);
            Next.Clear();
            input.SetPointer(At, Press);
        }
        public void Poll(GamepadState pad, int frame)
        {
            pad.SetButtons(Pad);
            pad.SetSticks(Stick, Vector2.Zero);
            Pad = GamepadButton.None;
        }
    }

    private sealed class Screen
    {
        public Runtime Rt = null!;
        public Keys Keys = new();
        public Clicks Clicks = null!;
        public Canvas Panel = null!;
        public Slider Slider = null!;
        public Toggle Toggle = null!;
        public readonly Dictionary<string, Component> Controls = new();

        public void Key(KeyCode key)
        {
            Keys.Next.Add(key);
            Rt.Frame();
        }

        public string? Focused => Controls.FirstOrDefault(c => ReferenceEquals(c.Value, Rt.Ui.Focus.Focused)).Key;
    }

    // Buttons a b (top row) and c d (bottom row), a slider under them, a toggle at the right; d takes the focus
    // first when marked. A hidden panel with one button and a backdrop over everything.
    private static Screen Build(bool dFirst = false)
    {
        var sc = new Screen();
        sc.Rt = new Runtime(new CodeSceneSource().Add(0, "ui", (r, s) =>
        {
            sc.Clicks = r.CreateObject("host", s).AddComponent<Clicks>();
            var canvas = r.CreateObject("canvas", s);
            canvas.AddComponent<Canvas>();
            foreach (var (name, x, y) in new[] { ("a", -200f, -150f), ("b", 200f, -150f), ("c", -200f, 0f), ("d", 200f, 0f) })
            {
                var b = Control(r, canvas, name, x, y, new Vector2(160, 80)).AddComponent<Button>();
                b.Target = sc.Clicks;
                b.Method = name.ToUpperInvariant();
                b.FocusFirst = dFirst && name == "d";
                sc.Controls[name] = b;
            }
            sc.Slider = Control(r, canvas, "slider", 0f, 150f, new Vector2(400, 20)).AddComponent<Slider>();
            sc.Controls["slider"] = sc.Slider;
            sc.Toggle = Control(r, canvas, "toggle", 500f, 0f, new Vector2(80, 40)).AddComponent<Toggle>();
            sc.Controls["toggle"] = sc.Toggle;

            var panel = r.CreateObject("panel", s);
            sc.Panel = panel.AddComponent<Canvas>();
            sc.Panel.SortingOrder = 10;
            var shade = Control(r, panel, "shade", 0f, 0f, new Vector2(1280, 720));
            shade.AddComponent<Image>().BlocksPointer = true;
            var ok = Control(r, panel, "ok", 0f, 0f, new Vector2(160, 80)).AddComponent<Button>();
            ok.Target = sc.Clicks;
            ok.Method = nameof(Clicks.Panel);
            sc.Controls["ok"] = ok;
            sc.Panel.Enabled = false;
        }));
        sc.Rt.InputSource = sc.Keys;
        sc.Rt.GamepadSource = sc.Keys;
        sc.Rt.Scenes.LoadScene(0);
        sc.Rt.EndFrame();
        sc.Rt.Frame();
        return sc;
    }

    private static GameObject Control(Runtime r, GameObject parent, string name, float x, float y, Vector2 size)
    {
        var go = r.CreateObject(name, parent.Transform);
        var rect = go.AddComponent<UiRect>();
        rect.Position = new Vector2(x, y);
        rect.Size = size;
        return go;
    }

    [Fact]
    public void Arrows_move_to_the_nearest_control_that_way_and_tab_goes_round_in_drawing_order()
    {
        var sc = Build();
        Assert.Null(sc.Rt.Ui.Focus.Focused);
        Assert.False(sc.Rt.Ui.Focus.RingShown);

        // The first key shows the focus on the first control; it does not move it yet.
        sc.Key(KeyCode.Right);
        Assert.Equal("a", sc.Focused);
        Assert.True(sc.Rt.Ui.Focus.RingVisible(out _));
        var path = new List<string?>();
        foreach (var key in new[] { KeyCode.Right, KeyCode.Down, KeyCode.Left, KeyCode.Up, KeyCode.Up, KeyCode.Down, KeyCode.Down, KeyCode.Right })
        {
            sc.Key(key);
            path.Add(sc.Focused);
        }
        // Up from a stays (nothing there); down from c goes to the slider; right from the slider moves its value.
        Assert.Equal(["b", "d", "c", "a", "a", "c", "slider", "slider"], path);
        Assert.Equal(0.1f, sc.Slider.Value, 5);

        var tabbed = new List<string?>();
        for (int i = 0; i < 6; i++)
        {
            sc.Key(KeyCode.Tab);
            tabbed.Add(sc.Focused);
        }
        Assert.Equal(["toggle", "a", "b", "c", "d", "slider"], tabbed);
    }

    [Fact]
    public void Return_and_space_press_the_focused_control_as_a_click_and_a_marked_control_is_focused_first()
    {
        var sc = Build(dFirst: true);
        sc.Key(KeyCode.Return);
        sc.Key(KeyCode.Left);
        sc.Key(KeyCode.Space);
        Assert.Equal(["d", "c"], sc.Clicks.Heard);

        sc.Key(KeyCode.Tab);
        sc.Key(KeyCode.Tab);
        sc.Key(KeyCode.Tab);
        Assert.Equal("toggle", sc.Focused);
        sc.Key(KeyCode.Return);
        Assert.True(sc.Toggle.IsOn);
    }

    [Fact]
    public void A_panel_over_the_screen_takes_the_focus_and_gives_it_back_to_the_screens_first_control()
    {
        var sc = Build();
        sc.Key(KeyCode.Tab);
        sc.Key(KeyCode.Tab);
        Assert.Equal("b", sc.Focused);

        sc.Panel.Enabled = true;
        // As the painter does: a fresh layout, then the ring.
        sc.Rt.Ui.Layout.Refresh();
        Assert.False(sc.Rt.Ui.Focus.RingVisible(out _));
        sc.Key(KeyCode.Down);
        Assert.Equal("ok", sc.Focused);
        sc.Key(KeyCode.Left);
        Assert.Equal("ok", sc.Focused);
        sc.Key(KeyCode.Return);
        Assert.Equal(["panel"], sc.Clicks.Heard);

        sc.Panel.Enabled = false;
        sc.Key(KeyCode.Right);
        Assert.Equal("a", sc.Focused);
    }

    [Fact]
    public void The_gamepad_moves_and_presses_the_focus_and_the_pointer_hides_the_ring()
    {
        var sc = Build();
        foreach (var button in new[] { GamepadButton.DpadDown, GamepadButton.DpadRight, GamepadButton.DpadUp, GamepadButton.A })
        {
            sc.Keys.Pad = button;
            sc.Rt.Frame();
            sc.Rt.Frame();
        }
        Assert.Equal("b", sc.Focused);
        Assert.Equal(["b"], sc.Clicks.Heard);
        // B is the back key, Start the pause key.
        sc.Keys.Pad = GamepadButton.B;
        sc.Rt.RunFrame(1 / 60.0);
        Assert.True(sc.Rt.Input.GetKeyDown(KeyCode.Escape));
        sc.Rt.EndFrame();
        sc.Keys.Pad = GamepadButton.Start;
        sc.Rt.RunFrame(1 / 60.0);
        Assert.True(sc.Rt.Input.GetKeyDown(KeyCode.P));
        sc.Rt.EndFrame();

        sc.Keys.At = new Vector2(5, 5);
        sc.Keys.Press = true;
        sc.Rt.Frame();
        Assert.False(sc.Rt.Ui.Focus.RingShown);
        Assert.Equal("b", sc.Focused);
    }

    [Fact]
    public void The_left_stick_moves_the_focus_once_for_each_push_past_half_way()
    {
        var sc = Build();
        var path = new List<string?>();
        // Each entry is the stick held for two frames: a push held on counts once, a push under half-way not at all,
        // an axis that is not a number counts as at rest; back to rest, the next push counts again.
        foreach (var stick in new[]
                 {
                     new Vector2(0f, 1f), new Vector2(0.9f, 0f), new Vector2(1f, 0f), new Vector2(0.4f, 0f),
                     Vector2.Zero, new Vector2(float.NaN, 1f), Vector2.Zero, new Vector2(-1f, 0f),
                 })
        {
            sc.Keys.Stick = stick;
            sc.Rt.Frame();
            sc.Rt.Frame();
            path.Add(sc.Focused);
        }
        // The first push shows the focus on a; right to b, held on (no second step); down to d past the NaN; left to c.
        Assert.Equal(["a", "b", "b", "b", "b", "d", "d", "c"], path);
    }
}
