using System.Numerics;
using Roadsketch.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// Pointer input for the UI, run by the frame loop right after the input snapshot. It lays out the canvases,
/// hit-tests the controls of shown canvases topmost first, clicks a button or toggle on a press and a release over
/// the same control, drags sliders and scrolling rows, and tells the game whether the pointer is busy with the UI.
/// </summary>
public sealed class UiEvents
{
    // Reference pixels a press on a button inside a row may travel before it becomes a scroll.
    private const float DragThreshold = 10f;
    private const float CoastDecay = 0.92f;
    // Reference pixels a scrolling row moves for one notch of the mouse wheel.
    private const float WheelStep = 110f;

    private readonly Runtime _runtime;
    private Component? _pressed;
    // A button that is switched off, pressed: a release over it tells it so (it may say why it is off).
    private Button? _pressedLocked;
    private Slider? _dragSlider;
    private ScrollRow? _pendingRow;
    private ScrollRow? _dragRow;
    private ScrollRow? _coastRow;
    private Vector2 _pressAt;
    private float _rowStart;
    private bool _pressCaptured;
    private bool _laidOut;

    internal UiEvents(Runtime runtime)
    {
        _runtime = runtime;
        Layout = new UiLayout(runtime);
        Focus = new UiFocus(runtime);
    }

    /// <summary>The keyboard's and gamepad's focus on the controls of the screen.</summary>
    public UiFocus Focus { get; }

    internal Runtime Runtime => _runtime;

    /// <summary>The layout of the last dispatch; the painter refreshes it again before drawing.</summary>
    public UiLayout Layout { get; }

    /// <summary>The pointer is over a control (or a backdrop that blocks it) of a shown canvas, or holds a press
    /// that began on one: the game should not treat it as a touch of the world.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The pointer is held in a press that began on a control (or a backdrop that blocks it): a tap on a
    /// button, not a touch of the world, however far the finger has moved since.</summary>
    public bool PressOnUi => _runtime.Input.PointerHeld && _pressCaptured;

    internal void Dispatch()
    {
        var input = _runtime.Input;
        // The layout is only worth making when the pointer can touch a control this frame: it went down or up,
        // a press on the UI is still held, or a row is coasting. Otherwise the last layout answers the hover test.
        if (!_laidOut || input.PointerPressed || input.PointerReleased || _pressCaptured || _coastRow is not null ||
            input.ScrollDelta != 0f)
        {
            Layout.Refresh();
            _laidOut = true;
        }
        var at = input.PointerPosition;
        var nodes = Layout.Nodes;
        int hit = HitTest(nodes, at);

        if (input.PointerPressed) Press(nodes, hit, at);
        else if (input.PointerHeld) Drag(nodes, at);
        else if (input.PointerReleased) Release(nodes, hit);
        Coast();
        if (input.ScrollDelta != 0f && _dragRow is null) Wheel(nodes, at, input.ScrollDelta);

        PointerOverUi = hit >= 0 || (input.PointerHeld && _pressCaptured);
        Focus.Update(input);
    }

    /// <summary>Index of the topmost node under the pointer that takes it, or -1.</summary>
    public static int HitTest(ReadOnlySpan<UiNode> nodes, Vector2 screen)
    {
        for (int i = nodes.Length - 1; i >= 0; i--)
        {
            ref readonly var n = ref nodes[i];
            if (!n.Shown || !TakesPointer(n) || !n.Contains(screen)) continue;
            if (n.ClipNode >= 0 && !nodes[n.ClipNode].Contains(screen)) continue;
            return i;
        }
        return -1;
    }

    private static bool TakesPointer(in UiNode n) =>
        n.Button is { Enabled: true } || n.Toggle is { Enabled: true } || n.Slider is { Enabled: true } ||
        n.Row is { Enabled: true } || n.Image is { Enabled: true, BlocksPointer: true };

    private void Press(ReadOnlySpan<UiNode> nodes, int hit, Vector2 at)
    {
        Cancel();
        _pressCaptured = hit >= 0;
        if (hit < 0) return;
        ref readonly var n = ref nodes[hit];
        _pressAt = at;
        if (n.Slider is { Enabled: true, Interactable: true } slider)
        {
            _dragSlider = slider;
            SlideTo(n, slider, at);
            return;
        }
        if (n.Button is { Enabled: true, Interactable: true } button)
        {
            _pressed = button;
            button.IsPressed = true;
        }
        else if (n.Toggle is { Enabled: true, Interactable: true } toggle) _pressed = toggle;
        else if (n.Button is { Enabled: true, Interactable: false } locked) _pressedLocked = locked;

        if (n.Row is { Enabled: true, Interactable: true } ownRow) BeginRowDrag(ownRow);
        else if (n.RowNode >= 0 && nodes[n.RowNode].Row is { Interactable: true } row)
        {
            if (_pressed is null) BeginRowDrag(row);
            else _pendingRow = row;
        }
    }

    private void BeginRowDrag(ScrollRow row)
    {
        _dragRow = row;
        _rowStart = row.Offset;
        row.Velocity = 0f;
        if (ReferenceEquals(_coastRow, row)) _coastRow = null;
    }

    private void Drag(ReadOnlySpan<UiNode> nodes, Vector2 at)
    {
        if (_dragSlider is { } slider)
        {
            int i = Layout.IndexOf(slider.GameObject);
            if (i >= 0 && nodes[i].Shown) SlideTo(nodes[i], slider, at);
            return;
        }
        if (_pendingRow is { } pending && MathF.Abs(at.X - _pressAt.X) / Layout.Scale > DragThreshold)
        {
            // The finger is scrolling the row, not pressing the button in it.
            ReleasePressed();
            _pendingRow = null;
            BeginRowDrag(pending);
        }
        if (_dragRow is { } row)
        {
            float before = row.Offset;
            row.ScrollTo(_rowStart + (at.X - _pressAt.X) / Layout.Scale);
            row.Velocity = row.Offset - before;
        }
    }

    private void Release(ReadOnlySpan<UiNode> nodes, int hit)
    {
        var pressed = _pressed;
        var locked = _pressedLocked;
        if (locked is not null && hit >= 0 && ReferenceEquals(nodes[hit].Button, locked) && locked is { Interactable: false, IsLive: true })
            locked.ClickLocked();
        bool over = pressed is not null && hit >= 0 &&
                    (ReferenceEquals(nodes[hit].Button, pressed) || ReferenceEquals(nodes[hit].Toggle, pressed));
        if (_dragRow is { Inertia: true } row && MathF.Abs(row.Velocity) > 0.5f) _coastRow = row;
        ReleasePressed();
        _dragSlider = null;
        _dragRow = null;
        _pendingRow = null;
        _pressCaptured = false;
        if (!over) return;
        switch (pressed)
        {
            case Button { Interactable: true, IsLive: true } button: button.Click(); break;
            case Toggle { Interactable: true, IsLive: true } toggle: toggle.Click(); break;
        }
    }

    // The wheel scrolls the row under the pointer: turning it towards the player brings the next items in.
    private void Wheel(ReadOnlySpan<UiNode> nodes, Vector2 at, float notches)
    {
        for (int i = nodes.Length - 1; i >= 0; i--)
        {
            ref readonly var n = ref nodes[i];
            if (!n.Shown || n.Row is not { Enabled: true, Interactable: true } row || !n.Contains(at)) continue;
            if (ReferenceEquals(_coastRow, row)) _coastRow = null;
            row.Velocity = 0f;
            row.ScrollTo(row.Offset + notches * WheelStep);
            return;
        }
    }

    private void Coast()
    {
        if (_coastRow is not { } row) return;
        if (!row.IsLive || MathF.Abs(row.Velocity) < 0.5f)
        {
            row.Velocity = 0f;
            _coastRow = null;
            return;
        }
        float before = row.Offset;
        row.ScrollTo(row.Offset + row.Velocity);
        row.Velocity = row.Offset == before ? 0f : row.Velocity * CoastDecay;
    }

    private void SlideTo(in UiNode n, Slider slider, Vector2 at)
    {
        if (!n.Invertible || n.Size.X <= 0f) return;
        var local = SimMatrix.TransformPoint(at, n.FromScreen);
        slider.SetFromPointer((local.X - n.Min.X) / n.Size.X);
    }

    private void ReleasePressed()
    {
        if (_pressed is Button b) b.IsPressed = false;
        _pressed = null;
        _pressedLocked = null;
    }

    private void Cancel()
    {
        ReleasePressed();
        _dragSlider = null;
        _dragRow = null;
        _pendingRow = null;
    }
}
