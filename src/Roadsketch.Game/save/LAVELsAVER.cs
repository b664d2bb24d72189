namespace Roadsketch.Game;

/// <summary>
/// The level record, kept in "level.gsv": the player's money, level progress and the result of the last level.
/// Field order is the order in the file. A new record (all zero, all false) is also the first-run record.
/// </summary>
public class LAVELsAVER
{
    /// <summary>Coins collected in the last level.</summary>
    public int levelNumber = 0;
    /// <summary>The player's money.</summary>
    public float monycont = 0;
    /// <summary>Completion bonus of the last level: 200 for a won level, 0 otherwise.</summary>
    public int othersValue = 0;
    /// <summary>Lives left at the end of the last level.</summary>
    public float helthValuecount = 0;
    /// <summary>Carried along unchanged by every writer.</summary>
    public int numberofLevel = 0;
    /// <summary>Car type (1 to 4) that finished the last level.</summary>
    public float usedCar = 0;
    /// <summary>The results screen's next-level button may be used.</summary>
    public bool isnext = false;
    /// <summary>Highest build index of a won level.</summary>
    public int NumbercompletedLevel = 0;
    /// <summary>False on a first run and from the start of level 1 until its next recorded result.</summary>
    public bool isStarted = false;
    /// <summary>Build index of the next level to load from the results scene.</summary>
    public int buildIndexNumbr = 0;
    /// <summary>Carried along unchanged by every writer.</summary>
    public bool before = false;

    /// <summary>Copies a level result's eleven saved fields into this record, then writes it to "level.gsv";
    /// false when the write failed and the file keeps the record it had.</summary>
    public bool savingMoneyAndLavel(NEXTlEVALSCRIPT data)
    {
        CopyFrom(data);
        return lavelSavingProcedure.saver(this);
    }

    /// <summary>The copy half of <see cref="savingMoneyAndLavel"/>, for a write that goes with another (a purchase).</summary>
    internal void CopyFrom(NEXTlEVALSCRIPT data)
    {
        levelNumber = data.levelCompleted;
        helthValuecount = data.helthRemain;
        numberofLevel = data.Howmuschcompleted;
        othersValue = data.other;
        monycont = data.moneyContForThisLelevel;
        usedCar = data.whoIam;
        isnext = data.isNextButtonActive;
        NumbercompletedLevel = data.completedLevelNumber;
        isStarted = data.isGoing;
        buildIndexNumbr = data.buldIndex;
        before = data.isPlayGameBefore;
    }
}
