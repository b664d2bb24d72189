using Roadsketch.Engine;

namespace Roadsketch.Game;

// Buying cars, Play, and the write-back of both save files, as one change, that purchases and upgrades share.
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
        var before = WorkingCopies();
        bool buying = false;

        if (type is 1f or 3f or 4f && !CarTypes.Owned(cars, type))
        {
            float price = GarageRules.PriceOf(type);
            if (money >= price)
            {
                money -= price;
                SetBought(type);
                buying = true;
            }
            else
            {
                Refuse(GarageRules.NotEnoughMoneyMessage);
            }
        }

        // The purchase is shown only once money and car are saved together; else neither changes.
        if (WriteBack(level, money))
        {
            if (buying)
            {
                PlayBought("buy");
                Show(LockOf(type), false);
            }
        }
        else if (buying)
        {
            SetWorkingCopies(before);
            Refuse(SaveFiles.NothingBoughtMessage);
        }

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
            ShowPages(garage: false, workshop: false);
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
    /// The garage write-back: the level file through the carrier (every field as it was read into
    /// <paramref name="level"/>, the money as given) and the cars file from the working copies, written as one
    /// change. False when it could not be saved: then both files are as they were.
    /// </summary>
    private bool WriteBack(LAVELsAVER level, float money)
    {
        var carrier = NewCarrier(money);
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
        var newLevel = new LAVELsAVER();
        newLevel.CopyFrom(carrier);
        var newCars = new GameCarData();
        newCars.CopyFrom(this);
        return SaveFiles.WriteLevelAndCars(newLevel, newCars);
    }

    /// <summary>The fifteen working copies, as a cars record (for putting them back when a change is not saved).</summary>
    private GameCarData WorkingCopies()
    {
        var copy = new GameCarData();
        copy.CopyFrom(this);
        return copy;
    }

    private void SetWorkingCopies(GameCarData cars)
    {
        carEn = cars.carSpeed;
        carEn1 = cars.carSpeed1;
        carEn2 = cars.carSpeed2;
        carEn3 = cars.carSpeed3;
        carbuy2 = cars.car2buy;
        carbuy3 = cars.car3buy;
        carbuy4 = cars.car4buy;
        carSuspention = cars.carSuspention1;
        carSuspention1 = cars.carSuspention11;
        carSuspention2 = cars.carSuspention21;
        carSuspention3 = cars.carSuspention31;
        carFuel = cars.carFuelConsumtion;
        carFuel1 = cars.carFuelConsumtion1;
        carFuel2 = cars.carFuelConsumtion2;
        carFuel3 = cars.carFuelConsumtion3;
    }
}
