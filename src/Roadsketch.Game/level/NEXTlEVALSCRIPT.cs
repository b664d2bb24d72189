using System.Collections;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A level's result. In the results scene it is the screen's component: the next-level and garage buttons, the
/// four car objects (one is moved into the next level) and the completed-levels canvas. Elsewhere it is a
/// transient carrier in no scene: made, filled (or asked to work out a result with <see cref="startTrue"/> and
/// <see cref="buckButton"/>) and dropped; <see cref="LAVELsAVER.savingMoneyAndLavel"/> saves its fields.
/// </summary>
public class NEXTlEVALSCRIPT : Behaviour
{
    /// <summary>The last build index the next-level button goes on to.</summary>
    internal const int LastChainedLevel = 12;

    /// <summary>The results scene's build index.</summary>
    internal const int ResultsScene = 5;

    /// <summary>The garage's build index.</summary>
    internal const int GarageScene = 2;

    /// <summary>A win after level 1 was started afresh goes on here (the second level).</summary>
    internal const int AfterFirstLevel = 6;

    public int levelCompleted;
    public float helthRemain;
    public int Howmuschcompleted;
    public int other;
    public float colpte;
    public float moneyContForThisLelevel;
    public GameObject? firstCar;
    public GameObject? secondCar;
    public GameObject? ThridCar;
    public GameObject? fourthCar;
    public Canvas? canves;
    public float whoIam;
    public bool isNextButtonActive;
    public Button? nextButton;
    public int completedLevelNumber;
    public bool isGoing = true;
    public int buldIndex;
    public bool isPlayGameBefore;
    public Canvas? completedLevelCanves;

    // The game a transient carrier looks into; a scene's instance uses its own object's.
    private readonly Runtime? _world;

    /// <summary>A carrier that only holds values (the garage fills and saves one).</summary>
    public NEXTlEVALSCRIPT() { }

    /// <summary>A carrier that can work out a result in <paramref name="world"/>'s loaded level.</summary>
    internal NEXTlEVALSCRIPT(Runtime world) => _world = world;

    private Runtime World => _world ?? Runtime;

    /// <summary>At the start of level 1: the saved record keeps the money and the completed-level mark, the rest
    /// is cleared, and isStarted is false so that the next win goes on to the second level.</summary>
    public void startTrue()
    {
        isGoing = false;
        var record = SaveFiles.LevelOrFirstRun();
        moneyContForThisLelevel = record.monycont;
        completedLevelNumber = record.NumbercompletedLevel;
        record.savingMoneyAndLavel(this);
    }

    /// <summary>Works out the level's result (won when <paramref name="isOver"/>) and saves it.</summary>
    public void buckButton(bool isOver)
    {
        var world = World;
        float livesAtEnd = world.FindFirst<relodActive>()?.helth ?? 0f;
        if (SaveFiles.LevelFileExists())
        {
            var previous = SaveFiles.LevelOrFirstRun();
            int coins = world.FindFirst<coinPicker>()?.money ?? 0;
            int levelIndex = world.Scenes.ActiveBuildIndex;
            if (isOver)
            {
                buldIndex = levelIndex + 1;
                if (!previous.isStarted) buldIndex = AfterFirstLevel;
                isGoing = true;
                helthRemain = livesAtEnd;
                levelCompleted = coins;
                other = 200;
                colpte = 200f;
                isNextButtonActive = true;
                completedLevelNumber = Math.Max(previous.NumbercompletedLevel, levelIndex);
                whoIam = world.FindFirst<engine>()?.Iam ?? 0f;
            }
            else
            {
                helthRemain = 0f;
                levelCompleted = coins;
                other = 0;
                colpte = 0f;
                isNextButtonActive = false;
                completedLevelNumber = previous.NumbercompletedLevel;
            }
            float money = (float)(coins * 100);
            money += previous.monycont;
            money += helthRemain * 100f;
            money += colpte;
            moneyContForThisLelevel = money;
        }
        var result = new LAVELsAVER();
        LevelResult.Recorded(world, result, result.savingMoneyAndLavel(this), livesAtEnd);
    }

    // ----- The results scene ------------------------------------------------------------------------------

    protected override void Start()
    {
        var record = LevelResult.Of(Runtime);
        bool leadsOn = LeadsOn(record);
        if (nextButton is not null)
        {
            nextButton.Interactable = leadsOn;
            // No next level: the button is not offered at all, rather than shown and dead.
            nextButton.GameObject.SetActive(leadsOn);
        }
        if (record.buildIndexNumbr == LastChainedLevel && completedLevelCanves is not null) completedLevelCanves.Enabled = true;
    }

    /// <summary>
    /// Whether the next-level button has somewhere to go: the saved result was a win and its next index is a
    /// level scene of the game, no further on than <see cref="LastChainedLevel"/>. Anything else (the chain's
    /// end, a menu's index, a scene that is not there) offers the garage only.
    /// </summary>
    internal bool LeadsOn(LAVELsAVER record) =>
        record.isnext && LevelScene.IsLevel(record.buildIndexNumbr) && record.buildIndexNumbr <= LastChainedLevel &&
        Scenes.Exists(record.buildIndexNumbr);

    /// <summary>The garage button: the full-screen advert first, then the garage.</summary>
    public void button()
    {
        if (FullscreenAdds.wexon is { } ads && ads.Runtime == Runtime) ads.showFullscreenAdds();
        Scenes.LoadScene(GarageScene);
    }

    /// <summary>The next-level button. Where no level follows, the results stay as they are, garage button and all.</summary>
    public void nextLavel()
    {
        var record = LevelResult.Of(Runtime);
        if (!LeadsOn(record))
        {
            if (nextButton is not null) nextButton.Interactable = false;
            Runtime.Log.Line(record.buildIndexNumbr > LastChainedLevel
                ? "all levels completed so far  congrajulation"
                : $"no level to go on to from build index {record.buildIndexNumbr}");
            return;
        }
        if (canves is not null) canves.Enabled = false;
        StartCoroutine(next());
    }

    private IEnumerator next()
    {
        var record = LevelResult.Of(Runtime);
        var level = Scenes.LoadSceneAdditive(record.buildIndexNumbr);
        var car = CarMoveIn.OwnedTypeOrStarting(Runtime, record.usedCar) switch
        {
            1f => firstCar,
            3f => ThridCar,
            4f => fourthCar,
            _ => secondCar,
        };
        if (car is not null) CarMoveIn.MoveIntoLevel(Runtime, car, level);
        yield return null;
        Scenes.UnloadSceneAsync(ResultsScene);
    }

    /// <summary>Bound to the results' RETRY: the level just played starts again, with the same car.</summary>
    public void retry() => LevelRetry.Retry(Runtime);

    /// <summary>Bound in the scene: closes the completed-levels canvas.</summary>
    public void conCanvesFalse()
    {
        if (completedLevelCanves is not null) completedLevelCanves.Enabled = false;
    }
}
