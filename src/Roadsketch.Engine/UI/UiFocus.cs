using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// The keyboard's and gamepad's focus, one for every screen: the arrows (or the D-pad and left stick) move it to the
/// nearest usable control that way, Tab to the next one in drawing order, and Return or Space (or A) presses it, as
/// a click would. A slider that has the focus takes Left and Right as steps of a tenth. Whenever the focused control
/// is gone (a panel opened over it, its screen closed) the screen's first control takes the focus: the one marked
/// <see cref="Button.FocusFirst"/>, else the first in drawing order. The ring around it shows from the first key
/// on and hides when the pointer is pressed. Escape is the screens' own back key; the focus leaves it to them.
/// </summary>
public sealed class UiFocus
{
    /// <summary>Share of a slider's range one Left or Right moves it.</summary>
    public const float SliderStep = 0.1f;

    private readonly Runtime _runtime;
    private readonly List<UiControl> _controls = new();

    private bool _leaveArrows, _leaveAll;

    internal UiFocus(Runtime runtime) => _runtime = runtime;

    /// <summary>A screen that reads the arrow keys itself (a view they scroll) calls this every frame it does: in the
    /// next frame the arrows are its own, and the focus moves with Tab only.</summary>
    public void LeaveArrows() => _leaveArrows = true;

    /// <summary>A text being typed calls this every frame it is: in the next frame the focus leaves every key alone
    /// (Return ends the typing instead of pressing a control).</summary>
    public void LeaveAllKeys() => _leaveAll = true;

    /// <summary>The control with the focus (a button, toggle or slider), or null before any key.</summary>
    public Component? Focused { get; private set; }

    /// <summary>Gives <paramref name="control"/> the focus and shows the ring, as if the keys had moved it there.</summary>
    public void MoveTo(Component control)
    {
        Focused = control;
        RingShown = true;
    }

    /// <summary>The focus ring is drawn: a key moved or pressed the focus, and the pointer has not been pressed since.</summary>
    public bool RingShown { get; private set; }

    /// <summary>Whether the ring should be drawn now: shown, and its control still usable on screen in the last
    /// layout (the painter lays the UI out just before), while keys or the pad do not hold the finger.</summary>
    public bool RingVisible(out GameObject? control)
    {
        control = Focused?.GameObject;
        return RingShown && control is not null && Focused!.IsLive && !_runtime.Finger.Taken &&
               UiControls.IsUsable(_runtime.Ui.Layout, control);
    }

    internal void Update(InputState input)
    {
        // What was left to a screen in the last frame's updates holds for this frame's keys, then lapses.
        var (leftArrows, leftAll) = (_leaveArrows, _leaveAll);
        (_leaveArrows, _leaveAll) = (false, false);
        if (input.PointerPressed) RingShown = false;
        if (leftAll) return;
        bool fingerKeys = _runtime.Finger.Active;
        var way = fingerKeys || leftArrows ? Vector2.Zero : Way(input);
        bool tab = input.GetKeyDown(KeyCode.Tab);
        bool press = input.GetKeyDown(KeyCode.Return) || (!fingerKeys && input.GetKeyDown(KeyCode.Space));
        if (way == Vector2.Zero && !tab && !press) return;

        _controls.Clear();
        UiControls.Collect(_runtime, _controls);
        if (_controls.Count == 0) return;
        int current = IndexOf(Focused);
        if (current < 0) current = First();
        else if (tab) current = (current + 1) % _controls.Count;
        else if (way != Vector2.Zero)
        {
            if (_controls[current].Target is Slider slider && way.Y == 0f) Step(slider, way.X);
            else current = Nearest(current, way);
        }
        Focused = _controls[current].Target;
        RingShown = true;
        if (press) Press(Focused);
    }

    private static Vector2 Way(InputState input)
    {
        if (input.GetKeyDown(KeyCode.Up)) return -Vector2.UnitY;
        if (input.GetKeyDown(KeyCode.Down)) return Vector2.UnitY;
        if (input.GetKeyDown(KeyCode.Left)) return -Vector2.UnitX;
        if (input.GetKeyDown(KeyCode.Right)) return Vector2.UnitX;
        return Vector2.Zero;
    }

    private int IndexOf(Component? target)
    {
        if (target is null) return -1;
        for (int i = 0; i < _controls.Count; i++)
            if (ReferenceEquals(_controls[i].Target, target)) return i;
        return -1;
    }

    private int First()
    {
        for (int i = 0; i < _controls.Count; i++)
            if (_controls[i].Target is Button { FocusFirst: true }) return i;
        return 0;
    }

    // The nearest control whose centre lies that way, sideways distance counting double; none: stay.
    private int Nearest(int from, Vector2 way)
    {
        var at = _controls[from].Center;
        int best = from;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _controls.Count; i++)
        {
            if (i == from) continue;
            var d = _controls[i].Center - at;
            float ahead = Vector2.Dot(d, way);
            if (ahead <= 0.5f) continue;
            float side = MathF.Abs(way.X * d.Y - way.Y * d.X);
            float score = ahead + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private static void Step(Slider slider, float way)
    {
        float share = slider.NormalizedValue + MathF.Sign(way) * SliderStep;
        slider.SetFromPointer(MathF.Round(share / SliderStep) * SliderStep);
    }

    private static void Press(Component? target)
    {
        switch (target)
        {
            case Button { Interactable: true, IsLive: true } button: button.Click(); break;
            case Toggle { Interactable: true, IsLive: true } toggle: toggle.Click(); break;
        }
    }
}
