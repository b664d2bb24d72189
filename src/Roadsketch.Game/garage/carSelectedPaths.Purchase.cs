using Roadsketch.Engine;

namespace Roadsketch.Game;

// Buying cars, Play, and the write-back of both save files that purchases and upgrades share.
public partial class carSelectedPaths
{
    public void buycarButton()
    {
        if (RefuseWithoutCar()) return;
        var level = SaveFiles.LevelOrFirstRun();
        gh = level;
        float type = SelectedType;
        var cars = SaveFiles.CarsOrFirstRun();
        float money = level.monycont;

        if (type is 1f or 3f or 4f && !CarTypes.Owned(cars, type))
        {
            float price = GarageRules.PriceOf(type);
            if (money >= price)
            {
                money -= price;
                SetBought(type);
                PlayBought("buy");
                Show(LockOf(type), false);
            }
            else
            {
                Refuse(GarageRules.NotEnoughMoneyMessage);
            }
        }

        var carrier = NewCarrier(money);
        SaveLevel(level, carrier);
        SaveCars();

        gh = SaveFiles.LevelOrFirstRun();
        SetMoney(score, gh);
    }

    public void exixutePlaybutton()
    {
        var cars = SaveFiles.CarsOrFirstRun();
        if (RefuseWithoutCar()) return;

        if (listener is not null) listener.Enabled = false;
        FindFirst<Adds>()?.bannerViewHidder();

        if (CarTypes.Owned(cars, SelectedType))
        {
            Show(thisCanves, false);
            Show(levels, true);
            ReadOpenLevelsAhead();
        }
        else
        {
            Refuse(GarageRules.BuyFirstMessage);
        }
    }

    private void SetBought(float type)
    {
        if (type == 1f) carbuy2 = true;
        else if (type == 3f) carbuy3 = true;
        else if (type == 4f) carbuy4 = true;
    }

    private Image? LockOf(float type) => type switch
    {
        1f => carlock1,
        3f => carlock2,
        4f => carlock3,
        _ => null,
    };

    /// <summary>A result carrier, in no scene, holding the money to save.</summary>
    private static NEXTlEVALSCRIPT NewCarrier(float money) => new() { moneyContForThisLelevel = money };

    /// <summary>
    /// Rewrites the level file through the carrier: every field as it was read into <paramref name="level"/>,
    /// the money as the carrier holds it.
    /// </summary>
    private static void SaveLevel(LAVELsAVER level, NEXTlEVALSCRIPT carrier)
    {
        carrier.helthRemain = level.helthValuecount;
        carrier.Howmuschcompleted = level.numberofLevel;
        carrier.other = level.othersValue;
        carrier.whoIam = level.usedCar;
        carrier.isPlayGameBefore = level.before;
        carrier.buldIndex = level.buildIndexNumbr;
        carrier.isGoing = level.isStarted;
        carrier.completedLevelNumber = level.NumbercompletedLevel;
        carrier.isNextButtonActive = level.isnext;
        carrier.levelCompleted = level.levelNumber;
        new LAVELsAVER().savingMoneyAndLavel(carrier);
    }

    /// <summary>Rewrites the cars file from the working copies.</summary>
    private void SaveCars() => new GameCarData().carData(this);
}
