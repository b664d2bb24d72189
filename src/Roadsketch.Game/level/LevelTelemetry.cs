using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>A level's lives and coins as tools outside the game see them (the headless summary line).</summary>
public static class LevelTelemetry
{
    /// <summary>False unless the active scene is a level. The lives are the lives counter, the coins the coin
    /// count (the first live coin's); a level without them reads 0.</summary>
    public static bool TryRead(Runtime runtime, out float lives, out int coins)
    {
        lives = 0f;
        coins = 0;
        if (!LevelScene.IsLevel(runtime.Scenes.ActiveBuildIndex)) return false;
        lives = runtime.FindFirst<relodActive>()?.helth ?? 0f;
        coins = runtime.FindFirst<coinPicker>()?.money ?? 0;
        return true;
    }
}
