using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A click on a car on show (its body, a wheel, or the lock card over it) selects that car, as a click on its name
/// button does: the name button is clicked for it. Only while the garage page is up, and only when the press and
/// the release both fall on the same car and no control, panel or advert took the press. The cars are no controls
/// of their own: the keyboard and scripts keep the name buttons.
/// </summary>
public class CarPictureClicks : Behaviour
{
    /// <summary>The garage page: the cars take clicks only while it is shown.</summary>
    public Canvas? page;
    public Camera? view;
    /// <summary>The cars on show and their name buttons, in the same order.</summary>
    public GameObject?[] cars = [];
    public Button?[] carButtons = [];
    /// <summary>How far a click may fall left or right of a car's centre, and how high above its floor (world units).</summary>
    public float halfWidth = 1.9f;
    public float height = 2.7f;

    private int _pressed = -1;

    protected override void Update()
    {
        if (page is not { Enabled: true } || !page.GameObject.ActiveInHierarchy || view is null || Runtime.Ads.Cover is not null)
        {
            _pressed = -1;
            return;
        }
        if (Input.PointerPressed) _pressed = Runtime.Ui.PointerOverUi ? -1 : CarAt(Input.PointerPosition);
        else if (Input.PointerReleased)
        {
            int car = CarAt(Input.PointerPosition);
            if (car >= 0 && car == _pressed && car < carButtons.Length && carButtons[car] is { } button) button.Click();
            _pressed = -1;
        }
    }

    private int CarAt(Vector2 screen)
    {
        var at = view!.ScreenToWorldPoint(new Vector3(screen, 0f));
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i] is not { IsDestroyed: false } car) continue;
            var p = car.Transform.Position;
            if (MathF.Abs(at.X - p.X) <= halfWidth && at.Y >= p.Y - 0.2f && at.Y <= p.Y + height) return i;
        }
        return -1;
    }
}
