namespace Roadsketch.Game;

/// <summary>The garage's fixed rules: its build index, the cars' prices, the upgrades' limits, the levels' scenes and
/// what opens them, and the messages the player sees.</summary>
internal static class GarageRules
{
    /// <summary>The build index of the garage scene.</summary>
    public const int GarageScene = 2;

    public const string NotEnoughMoneyMessage = "YOU DONT HAVE A  ENOUGH MONEY!!";
    public const string BuyFirstMessage = "PLEASE BUY THAT CAR FIRSLY..";
    public const string EngineFullMessage = "ENGINE HAS BEEN FULLY UPDATED!!";
    public const string FuelFullMessage = "FUEL USEGE HAS BEEN FULLY UPDATED!!";
    public const string BalanceFullMessage = "BALANCE HAS BEEN FULLY UPDATED!!";

    /// <summary>Build index of each level's scene, level 1 first.</summary>
    private static readonly int[] LevelScenes = { 3, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 };

    public static int LevelCount => LevelScenes.Length;

    /// <summary>The highest won build index a level needs before it opens: the build index of the level before it.</summary>
    public static int ThresholdOf(int level) => level <= 1 ? 0 : LevelScenes[level - 2];

    /// <summary>The build index of level <paramref name="level"/> (1 to 11).</summary>
    public static int SceneOf(int level) => LevelScenes[level - 1];

    /// <summary>The level number (1 to 11) of a level scene's build index; 0 for a build index that is no level.</summary>
    public static int LevelAt(int buildIndex) => Array.IndexOf(LevelScenes, buildIndex) + 1;

    /// <summary>Price of the car types that must be bought; the jeep (type 2) is free.</summary>
    public static float PriceOf(float type) => type switch
    {
        1f => 50000f,
        3f => 25000f,
        4f => 75000f,
        _ => 0f,
    };
}
