using System.Globalization;
using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The garage screen: the money, the four cars with a lock over each car still to buy, the selected car's engine
/// power and stat bars, buying cars, the upgrade page and the level page. It keeps nothing between visits: the
/// cars and level save files are the truth, every handler reads what it needs afresh, and every purchase and
/// upgrade writes both files back. The working copies below mirror the cars file; the digits in their names do
/// not follow the car types (carEn/carFuel/carSuspention is type 1, ...1 type 2, ...2 type 3, ...3 type 4).
/// </summary>
public partial class carSelectedPaths : Behaviour
{
    public float carnumber;
    public Scene? nextScene;
    public GameObject? car;
    public GameObject? car2;
    public GameObject? car3;
    public GameObject? car4;
    private GameObject? selectedCar;
    public Button? c1;
    public Button? c2;
    public Button? c3;
    public Button? c4;
    public Text? ErroText;
    public AudioSource? ErroSound;
    public Text? score;
    public int scenName = 1;
    public Canvas? levels;
    public Canvas? thisCanves;
    public Button? LevelTwo;
    public Button? Level3;
    public Button? Level4;
    public Button? Level5;
    public Button? Level6;
    public Button? Level7;
    public Button? Level8;
    public Button? Level9;
    public Button? Level10;
    public Button? Level11;
    public Button? Level12;
    public Text? nowScoreValueForBuyPanel;
    public Image? carlock1;
    public Image? carlock2;
    public Image? carlock3;
    /// <summary>The layer the lock cards are on: shown while the garage page or the workshop is.</summary>
    public Canvas? lockCards;
    public Canvas? carbuyErroCanves;
    public Image? b2;
    public Image? b3;
    public Image? b4;
    public Image? b5;
    public Image? b6;
    public Image? b7;
    public Image? b8;
    public Image? b9;
    public Image? b10;
    public Image? b11;
    public Image? b12;
    public float carEn = 100f;
    public float carFuel;
    public float carSuspention;
    public Text? enpower;
    public Text? erromasseage;
    public bool carbuy2;
    public bool carbuy3;
    public bool carbuy4;
    public float carEn1;
    public float carFuel1;
    public float carSuspention1;
    public AudioSource? buyingSounds;
    public float carEn2;
    public float carFuel2;
    public float carSuspention2;
    public float carEn3;
    public float carFuel3;
    public float carSuspention3;
    public Text? upgrdeenougfMaggsge;
    public Canvas? upgrdeFinishCanves;
    public Slider? enslider;
    public Slider? fslider;
    public Slider? bslider;
    private LAVELsAVER? gh;
    public Canvas? update;
    public Canvas? erroBuy;
    public AudioListener? listener;

    /// <summary>The car selected with a car button, or null before the first.</summary>
    internal GameObject? SelectedCar => selectedCar;

    /// <summary>The selected car is the player's, by the working copies of the bought flags (the jeep always is).</summary>
    internal bool OwnsSelectedCar => SelectedType switch
    {
        1f => carbuy2,
        2f => true,
        3f => carbuy3,
        4f => carbuy4,
        _ => false,
    };

    protected override void Start()
    {
        // 1. Working copies from the cars file.
        var cars = SaveFiles.CarsOrFirstRun();
        SetWorkingCopies(cars);

        // 2. A lock over every car still to buy.
        Show(carlock1, !cars.car2buy);
        Show(carlock3, !cars.car4buy);
        Show(carlock2, !cars.car3buy);

        // 3. and 4. Level buttons and the money.
        gh = SaveFiles.LevelOrFirstRun();
        SetLevelButtons(gh.NumbercompletedLevel);
        SetMoney(score, gh);
    }

    // ----- Selecting a car ---------------------------------------------------------------------------------

    public void carsSelect1()
    {
        Select(car, c1, hideErrorText: true);
        carnumber = 1f;
    }

    public void carsSelect2() => Select(car2, c2, hideErrorText: true);

    // The third car's button leaves a "select a car" hint standing, as it always has.
    public void carSelect3() => Select(car3, c3, hideErrorText: false);

    public void carSelect4() => Select(car4, c4, hideErrorText: true);

    private void Select(GameObject? carObject, Button? button, bool hideErrorText)
    {
        selectedCar = carObject;
        ScaleButton(c1, button);
        ScaleButton(c2, button);
        ScaleButton(c3, button);
        ScaleButton(c4, button);
        if (hideErrorText) Show(ErroText, false);

        var stats = CarTypes.StatsOf(SaveFiles.CarsOrFirstRun(), TypeOf(carObject));
        if (stats is not { } s) return;
        if (enslider is not null) enslider.Value = s.Speed * 0.00066666666f;
        if (enpower is not null) enpower.Value = Number(s.Speed) + "HP";
        if (fslider is not null) fslider.Value = (0.1f - s.FuelRate) / 0.1f;
        if (bslider is not null) bslider.Value = s.Frequency * 0.125f;
    }

    private static void ScaleButton(Button? button, Button? selected)
    {
        if (button is null) return;
        float scale = ReferenceEquals(button, selected) ? 1.5f : 1f;
        button.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    // ----- Panel closers -------------------------------------------------------------------------------------

    public void canvesColserErroBuy() => Show(carbuyErroCanves, false);

    public void erroByclosed() => Show(erroBuy, false);

    public void upgrdeMassgeCanvesDisable() => Show(upgrdeFinishCanves, false);

    // ----- Shared pieces -------------------------------------------------------------------------------------

    /// <summary>The car type of a garage car: its engine's type number, or 0 when it has none.</summary>
    private static float TypeOf(GameObject? carObject) =>
        carObject?.GetComponent<engine>()?.Iam ?? 0f;

    private float SelectedType => TypeOf(selectedCar);

    /// <summary>No car selected yet: the hint is shown and the refusal sound plays.</summary>
    private bool RefuseWithoutCar()
    {
        if (selectedCar is not null) return false;
        Show(ErroText, true);
        ErroSound?.Play();
        return true;
    }

    /// <summary>A refusal on the garage's message panel, with its sound.</summary>
    private void Refuse(string message)
    {
        Show(carbuyErroCanves, true);
        ErroSound?.Play();
        if (erromasseage is not null) erromasseage.Value = message;
    }

    /// <summary>Plays the till sound with the clip named (a purchase or an upgrade), when the game has it.</summary>
    private void PlayBought(string clipName)
    {
        if (buyingSounds is null) return;
        if (Runtime.Assets.TryGet(clipName, out var asset) && asset is AudioClip clip) buyingSounds.Clip = clip;
        buyingSounds.Play();
    }

    private static void SetMoney(Text? text, LAVELsAVER record)
    {
        if (text is not null) text.Value = Number(record.monycont) + "$";
    }

    /// <summary>A float as the game prints it: shortest decimal form, no thousands separator.</summary>
    internal static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows or hides a canvas (switches it), a picture or a text line (with what it holds).</summary>
    // The garage page or the workshop over the cars on show, and with either of them the cars' lock cards.
    private void ShowPages(bool garage, bool workshop)
    {
        Show(thisCanves, garage);
        Show(update, workshop);
        Show(lockCards, garage || workshop);
    }

    private static void Show(Component? part, bool shown)
    {
        switch (part)
        {
            case null: return;
            case Canvas canvas: canvas.Enabled = shown; break;
            default: part.GameObject.SetActive(shown); break;
        }
    }

    /// <summary>Whether a canvas, a picture or a text line is up, as <see cref="Show"/> sets it.</summary>
    internal static bool IsShown(Component? part) => part switch
    {
        null => false,
        Canvas canvas => canvas.Enabled,
        _ => part.GameObject.ActiveSelf,
    };
}
