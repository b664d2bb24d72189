using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Keeps the whole showroom in view whatever the window's shape: the camera shows at least
/// <see cref="HalfHeight"/> units above and below its centre and <see cref="HalfWidth"/> to each side. That is
/// also how the screen's pages scale (to fit 1280×720), so the locks and name plates stay over their cars.
/// </summary>
public class ShowroomCamera : Behaviour
{
    public Camera? view;
    public float HalfHeight = 5f;
    public float HalfWidth = 5f * 16f / 9f;

    protected override void Update()
    {
        if (view is null) return;
        float aspect = Math.Max(1, Runtime.ScreenWidth) / (float)Math.Max(1, Runtime.ScreenHeight);
        view.OrthographicSize = Math.Max(HalfHeight, HalfWidth / aspect);
    }
}
