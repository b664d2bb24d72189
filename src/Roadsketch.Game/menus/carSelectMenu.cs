using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A go button that shrinks back from double size (0.05 a frame) and then loads the next scene by build index,
/// and a back button that hides the banner and loads the previous one.
/// </summary>
public class carSelectMenu : Behaviour
{
    public Button? GoGamebutton;

    /// <summary>The go animation's size: its start value comes from the scene (1: the load comes on the 20th frame).</summary>
    public float sizeforPlaybutton;

    private bool goGame;

    protected override void Update()
    {
        if (goGame)
        {
            sizeforPlaybutton -= 0.05f;
            GoGamebutton!.Transform.LocalScale = new Vector3(1 + sizeforPlaybutton, 1 + sizeforPlaybutton, 0);
        }
        if (sizeforPlaybutton < 0)
        {
            sizeforPlaybutton = 1;
            goGame = false;
            Scenes.LoadScene(Scenes.ActiveBuildIndex + 1);
        }
    }

    public void getIntoGame() => goGame = true;

    public void BackMenu()
    {
        FindFirst<Adds>()?.bannerViewHidder();
        Scenes.LoadScene(Scenes.ActiveBuildIndex - 1);
    }
}
