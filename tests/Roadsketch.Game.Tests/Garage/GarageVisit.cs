using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Garage;

/// <summary>
/// The real garage scene running headless, with save files of the test's choosing. Buttons are tapped with the
/// pointer through the frame loop, found by the text on them.
/// </summary>
internal sealed class GarageVisit : IDisposable
{
    private GarageVisit(GameLevel game)
    {
        Game = game;
        game.Frames(1);
    }

    public GameLevel Game { get; }
    public Runtime Runtime => Game.Runtime;
    public carSelectedPaths Garage => Game.First<carSelectedPaths>();

    public string CarsFile => Path.Combine(Game.DataDir, SaveFiles.CarsFileName);
    public string LevelFile => Path.Combine(Game.DataDir, SaveFiles.LevelFileName);

    /// <summary>The garage with the given records saved beforehand (none: a first visit without save files).</summary>
    public static GarageVisit Open(GameCarData? cars = null, LAVELsAVER? level = null) =>
        new(GameLevel.Load(GarageRules.GarageScene, dir => Write(dir, cars, level)));

    /// <summary>The garage beside stand-in scenes for the later levels that the content does not hold yet.</summary>
    public static GarageVisit WithLevels(GameCarData? cars = null, LAVELsAVER? level = null, string? level2 = null)
    {
        var scenes = new List<(int, string)>();
        if (level2 is not null) scenes.Add((6, level2));
        for (int index = 6; index <= 15; index++)
            if ((index != 6 || level2 is null) &&
                Directory.GetFiles(Path.Combine(GameLevel.RealContent, "scenes"), $"{index:00}-*.scene").Length == 0)
                scenes.Add((index, StandInLevel));
        return new(GameLevel.WithScenes(GarageRules.GarageScene, dir => Write(dir, cars, level), scenes.ToArray()));
    }

    private const string StandInLevel = """
        object camera "Main Camera" pos=0,1,-10
          Camera OrthographicSize=7
        object ground "ground"
          EdgeCollider2D Points=[-40,0 600,0]
        """;

    /// <summary>A level record holding only <paramref name="money"/> (and the progress given).</summary>
    public static LAVELsAVER Money(float money, int completed = 0) => new() { monycont = money, NumbercompletedLevel = completed };

    public static void Write(string dataDir, GameCarData? cars, LAVELsAVER? level)
    {
        using var scope = DataDirectory.BeginScope(dataDir);
        if (cars is not null) CarProperiesSaving.savingCarEngine(cars);
        if (level is not null) lavelSavingProcedure.saver(level);
    }

    /// <summary>Taps the shown control labelled <paramref name="label"/> with the pointer, as a player does.</summary>
    public void Tap(string label) => Game.Tap(label);

    /// <summary>The button on a shown page whose own label reads <paramref name="label"/>.</summary>
    public Button? FindButton(string label)
    {
        Runtime.Ui.Layout.Refresh();
        foreach (var node in Runtime.Ui.Layout.Nodes)
        {
            if (!node.Shown || node.Text?.Value != label) continue;
            for (var t = node.Object.Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Button>() is { } button) return button;
        }
        return null;
    }

    public T Field<T>(string name) where T : class =>
        typeof(carSelectedPaths).GetField(name)!.GetValue(Garage) as T ?? throw new InvalidOperationException($"{name} is not set");

    public string Text(string field) => Field<Text>(field).Value;

    /// <summary>Shown as the garage shows a part: canvases switched on, other parts' objects active.</summary>
    public bool Shown(string field) => carSelectedPaths.IsShown(Field<Component>(field));

    public GameCarData SavedCars() => CarDataReder.savedCarData()!;
    public LAVELsAVER SavedLevel() => levelDataReder.dataLevel()!;

    public void Dispose() => Game.Dispose();
}
