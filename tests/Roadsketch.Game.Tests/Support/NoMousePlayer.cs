using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Support;

/// <summary>
/// A player without a mouse: only the keyboard (arrows, Return, Space) or only a gamepad (D-pad, A, right stick,
/// right trigger). The test says what to do next; while driving it draws where the autopilot would, by moving
/// the keys' finger there and holding it down, as a player watching the screen would. The pointer never moves.
/// </summary>
public sealed class NoMousePlayer : IInputSource, IGamepadSource
{
    private readonly Runtime _runtime;
    private readonly bool _pad;
    private readonly Autopilot _autopilot;
    private readonly InputState _wanted = new();
    private KeyCode _press;
    private bool _holding;

    public NoMousePlayer(Runtime runtime, bool gamepad)
    {
        _runtime = runtime;
        _pad = gamepad;
        _autopilot = new Autopilot(runtime);
        runtime.InputSource = this;
        runtime.GamepadSource = this;
    }

    /// <summary>While true, draws the road the autopilot would draw, through the finger.</summary>
    public bool Driving { get; set; }

    /// <summary>Frames the finger was held down while driving.</summary>
    public int HeldFrames { get; private set; }

    /// <summary>Presses Return (A on the pad), Escape (B) or an arrow (the D-pad) in the next frame.</summary>
    public void Press(KeyCode key) => _press = key;

    public void Poll(InputState input, int frame)
    {
        if (_pad) return;
        if (_press != KeyCode.None) input.PressKey(_press);
        _press = KeyCode.None;
        if (!Driving) return;
        var (way, hold) = Follow(frame, step: 4.5f);
        if (way.X < 0) input.HoldKey(KeyCode.Left);
        if (way.X > 0) input.HoldKey(KeyCode.Right);
        if (way.Y < 0) input.HoldKey(KeyCode.Up);
        if (way.Y > 0) input.HoldKey(KeyCode.Down);
        if (hold) input.HoldKey(KeyCode.Space);
    }

    public void Poll(GamepadState pad, int frame)
    {
        if (!_pad) return;
        var buttons = _press switch
        {
            KeyCode.Return => GamepadButton.A,
            KeyCode.Escape => GamepadButton.B,
            KeyCode.P => GamepadButton.Start,
            KeyCode.Up => GamepadButton.DpadUp,
            KeyCode.Down => GamepadButton.DpadDown,
            KeyCode.Left => GamepadButton.DpadLeft,
            KeyCode.Right => GamepadButton.DpadRight,
            _ => GamepadButton.None,
        };
        _press = KeyCode.None;
        pad.SetButtons(buttons);
        if (!Driving) return;
        var (way, hold) = Follow(frame, step: 0f);
        pad.SetSticks(Vector2.Zero, way);
        pad.SetTriggers(0f, hold ? 1f : 0f);
    }

    // Where the autopilot's finger would be, and the way there from the keys' finger: whole steps for keys
    // (none within `step` pixels), a stick push in proportion for the pad.
    private (Vector2 Way, bool Hold) Follow(int frame, float step)
    {
        _autopilot.Poll(_wanted, frame);
        var finger = _runtime.Finger;
        var delta = _wanted.PointerPosition - finger.Position;
        float full = VirtualFinger.FullSpeed * _runtime.Ui.Layout.Scale;
        Vector2 way = step > 0f
            ? new Vector2(MathF.Abs(delta.X) > step ? MathF.Sign(delta.X) : 0f, MathF.Abs(delta.Y) > step ? MathF.Sign(delta.Y) : 0f)
            : Vector2.Clamp(delta / full, -Vector2.One, Vector2.One);
        if (way.Length() < GamepadState.DeadZone * 1.5f && step == 0f) way = Vector2.Zero;
        _holding = _wanted.PointerHeld && (_holding || delta.Length() < 12f);
        if (_holding) HeldFrames++;
        // Before the first move the finger is not the pointer yet: a first push takes it.
        if (!finger.Taken && way == Vector2.Zero) way = new Vector2(1f, 0f);
        return (way, _holding);
    }

    /// <summary>The label of the control with the focus, or null.</summary>
    public string? FocusedLabel()
    {
        var focused = _runtime.Ui.Focus.Focused;
        foreach (var c in UiControls.Collect(_runtime))
            if (ReferenceEquals(c.Target, focused)) return c.Label;
        return null;
    }

    /// <summary>The arrow towards the control labelled <paramref name="label"/> from the focused one, as a player
    /// looking at the screen would choose it; None when it has the focus (or is not on screen).</summary>
    public KeyCode WayTo(string label)
    {
        var controls = UiControls.Collect(_runtime);
        var target = controls.FirstOrDefault(c => string.Equals(c.Label, label, StringComparison.OrdinalIgnoreCase));
        var focused = controls.FirstOrDefault(c => ReferenceEquals(c.Target, _runtime.Ui.Focus.Focused));
        if (target.Target is null) return KeyCode.None;
        if (focused.Target is null) return KeyCode.Down;
        if (ReferenceEquals(target.Target, focused.Target)) return KeyCode.None;
        var d = target.Center - focused.Center;
        return MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X < 0 ? KeyCode.Left : KeyCode.Right) : (d.Y < 0 ? KeyCode.Up : KeyCode.Down);
    }
}
