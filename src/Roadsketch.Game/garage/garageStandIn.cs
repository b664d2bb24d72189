using System.Collections;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The garage screen until the garage is built: its banner and full-screen advert, and one button that hides the
/// banner and plays level 1 with the car of the saved type (the free car on a first run).
/// </summary>
public class garageStandIn : Behaviour
{
    public void playLevelOne()
    {
        FindFirst<Adds>()?.bannerViewHidder();
        StartCoroutine(play());
    }

    private IEnumerator play()
    {
        var level = Scenes.LoadSceneAdditive(LevelScene.FirstLevel);
        float type = CarMoveIn.CarTypeOrStarting(SaveFiles.LevelOrFirstRun().usedCar);
        CarMoveIn.MoveIntoLevel(Runtime, CarMoveIn.MakeCar(Runtime, level, type), level);
        yield return null;
        Scenes.UnloadSceneAsync(NEXTlEVALSCRIPT.GarageScene);
    }
}
