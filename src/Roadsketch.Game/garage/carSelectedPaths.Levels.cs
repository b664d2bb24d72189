using System.Collections;
using Roadsketch.Engine;

namespace Roadsketch.Game;

// The level page: level 1 is always open, every later level once the level before it is won, and a chosen level
// is launched with the selected car object driven into it.
public partial class carSelectedPaths
{
    public void levelOne() => Launch(1);
    public void levelTwo() => Launch(2);
    public void level3() => Launch(3);
    public void level4() => Launch(4);
    public void level5() => Launch(5);
    public void level6() => Launch(6);
    public void level7() => Launch(7);
    public void level8() => Launch(8);
    public void level9() => Launch(9);
    public void level10() => Launch(10);
    public void level11() => Launch(11);

    /// <summary>The level page's back button: to the garage page again, with the garage's sound back on.</summary>
    public void CloseLevels()
    {
        Show(levels, false);
        ShowPages(garage: true, workshop: false);
        if (listener is not null) listener.Enabled = true;
    }

    private void Launch(int level)
    {
        // The file decides, not the buttons: a tap on a level that is not open yet does nothing.
        if (level > 1 && SaveFiles.LevelOrFirstRun().NumbercompletedLevel < GarageRules.ThresholdOf(level)) return;
        scenName = GarageRules.SceneOf(level);
        StartCoroutine(wexo(selectedCar));
    }

    /// <summary>Loads the level beside the garage and moves the car into it; the garage goes one frame later.</summary>
    public IEnumerator wexo(GameObject? carName)
    {
        var scene = Scenes.LoadSceneAdditive(scenName);
        if (carName is not null) CarMoveIn.MoveIntoLevel(Runtime, carName, scene);
        StandDown();
        yield return null;
        Scenes.UnloadSceneAsync(GarageRules.GarageScene);
    }

    /// <summary>
    /// For the frame the garage stays loaded beside the level, it shows and runs nothing: its camera, pages, cars
    /// and sound switch off (only this component's own object stays, to finish the launch), so the first frame of
    /// the level is the level's alone.
    /// </summary>
    private void StandDown()
    {
        var own = Transform;
        while (own.Parent is { } parent) own = parent;
        var roots = GameObject.Scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (!ReferenceEquals(roots[i], own.GameObject)) roots[i].SetActive(false);
    }

    /// <summary>
    /// While the player picks a level, the files of the open levels are read and checked off the frame loop, so
    /// that the launch only has to build the chosen one. A file that cannot be read is left for the launch to
    /// report.
    /// </summary>
    private void ReadOpenLevelsAhead()
    {
        var source = Scenes.Source;
        int completed = SaveFiles.LevelOrFirstRun().NumbercompletedLevel;
        for (int level = 1; level <= GarageRules.LevelCount; level++)
        {
            if (completed < GarageRules.ThresholdOf(level)) break;
            int scene = GarageRules.SceneOf(level);
            if (!source.Exists(scene)) continue;
            Task.Run(() =>
            {
                try
                {
                    source.Prepare(scene);
                }
                catch (Exception e) when (e is SceneLoadException or IOException or UnauthorizedAccessException)
                {
                    // The launch reads the file again and reports what is wrong with it.
                }
            });
        }
    }

    /// <summary>At start-up: every level from 2 on takes taps and loses its badge once open, and is off with its
    /// badge until then (levels 9 to 11 included, so that they look locked until they open).</summary>
    private void SetLevelButtons(int completed)
    {
        Button?[] buttons = { LevelTwo, Level3, Level4, Level5, Level6, Level7, Level8, Level9, Level10, Level11 };
        Image?[] badges = { b2, b3, b4, b5, b6, b7, b8, b9, b10, b11 };
        for (int i = 0; i < buttons.Length; i++)
        {
            bool open = completed >= GarageRules.ThresholdOf(i + 2);
            if (buttons[i] is { } button) button.Interactable = open;
            Show(badges[i], !open);
        }
    }
}
