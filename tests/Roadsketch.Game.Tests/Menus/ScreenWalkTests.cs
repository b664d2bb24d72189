using Roadsketch.Engine;
using Roadsketch.Game.Tests.Online;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Menus;

/// <summary>
/// No screen is a dead end. Every scene, and every panel a player can open on it, is walked: from each, every
/// usable control and the Escape key is tried in turn, and wherever that leads, something there (a control or
/// Escape) must lead on again. A screen "is left" when the scene, the set of shown canvases or an advert over
/// the game changes.
/// </summary>
public class ScreenWalkTests
{
    private const int MaxFramesPerStep = 150;

    /// <summary>A screen to start a walk from: a scene, the saves it is shown with, the steps that open it.</summary>
    public sealed record Screen(string Name, int Scene, Action<string>? Saves, params string[] Steps)
    {
        public override string ToString() => Name;
    }

    private static Action<string> Plant(Action<LAVELsAVER>? level = null, Action<GameCarData>? cars = null) => dir =>
    {
        using var scope = DataDirectory.BeginScope(dir);
        var record = SaveFiles.FirstRunLevel();
        level?.Invoke(record);
        lavelSavingProcedure.saver(record);
        var carRecord = SaveFiles.FirstRunCars();
        cars?.Invoke(carRecord);
        CarProperiesSaving.savingCarEngine(carRecord);
    };

    private static Action<string> Won(int next) =>
        Plant(r => { r.isnext = true; r.buildIndexNumbr = next; r.usedCar = 2; r.NumbercompletedLevel = Math.Max(3, next - 1); r.isStarted = true; });

    // A level server's stand-in for the ONLINE page's panels: one level, no records yet. It lives as long as the tests.
    private static readonly Lazy<StandInServer> OnlineServer = new(() => new StandInServer((method, path, _) => (method, path) switch
    {
        ("GET", _) when path.StartsWith("/api/levels?", StringComparison.Ordinal) => (200, new LevelPage(
            [new LevelInfo(4, LevelInfo.Listed, null, "0123456789abcdef", "HILL", "ANN", "meadow", 0, null, 0, null, null, null, false, null)], 1, 1, 1)),
        ("GET", "/api/levels/4/records") => (200, new RecordTable([], null)),
        _ => (404, "no such thing"),
    }));

    private static StandInServer Server => OnlineServer.Value;

    public static TheoryData<Screen> Screens()
    {
        var screens = new TheoryData<Screen>
        {
            new("start-up", 0, null),
            new("main menu", 1, null),
            new("settings", 4, null),
            new("garage", 2, null),
            new("garage, level page", 2, null, "tap JEEP", "tap PLAY"),
            new("garage, refusal panel", 2, null, "tap COUPE", "tap PLAY"),
            new("garage, no car selected", 2, null, "tap PLAY"),
            new("garage, upgrade page", 2, null, "tap JEEP", "tap UPGRADE"),
            new("garage, not enough money", 2, null, "tap JEEP", "tap UPGRADE", "tap ENGINE"),
            new("garage, fully upgraded", 2, Plant(r => r.monycont = 90000, c => c.carSpeed1 = 1300), "tap JEEP", "tap UPGRADE", "tap ENGINE"),
            new("level 1, instructions", 3, null),
            new("level 1, driving", 3, null, "tap GO!"),
            new("level 1, paused", 3, null, "tap GO!", "key Escape"),
            new("level 1, run over", 3, null, "tap GO!", "wait 900"),
            new("results, won", 5, Won(8)),
            new("results, last chained level", 5, Won(12)),
            new("results, level 9 won", 5, Won(14)),
            new("results, game complete", 5, Won(16)),
            new("results, next index a menu", 5, Won(1)),
            new("results, lost", 5, Plant()),
            new("online, no server set", 18, null),
            new("online, levels listed", 18, Server.Settings(send: false), "settle"),
            new("online, records", 18, Server.Settings(send: false), "settle", "tap HILL", "tap RECORDS", "settle"),
            new("online, rating", 18, Server.Settings(send: false), "settle", "tap HILL", "tap RATE"),
            new("online, report", 18, Server.Settings(send: false), "settle", "tap HILL", "tap REPORT"),
        };
        for (int scene = 6; scene <= 15; scene++) screens.Add(new($"level {scene - 4}", scene, null));
        return screens;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_has_a_way_out_and_so_has_every_screen_it_leads_to(Screen screen)
    {
        int actions;
        string start;
        using (var game = Open(screen))
        {
            start = StateOf(game.Runtime);
            actions = Actions(game.Runtime).Count;
        }

        bool leaves = false;
        for (int i = 0; i < actions; i++)
        {
            using var game = Open(screen);
            string label = Actions(game.Runtime)[i]?.Label ?? "Escape";
            if (!Try(game, i)) continue;
            leaves = true;
            string reached = StateOf(game.Runtime);
            Assert.True(LeavesSomehow(game), $"{screen}: {label} leads to [{reached}], where nothing leads on");
        }
        Assert.True(leaves, $"{screen}: no control and no key leaves [{start}]");
    }

    // From where the game is now, tries Escape and then each control in turn until one changes the screen.
    private static bool LeavesSomehow(GameLevel game)
    {
        int count = Actions(game.Runtime).Count;
        for (int i = 0; i < count; i++)
        {
            if (i >= Actions(game.Runtime).Count) break;
            if (Try(game, i)) return true;
        }
        return false;
    }

    // Action 0 is the Escape key, action n the n-th usable control. Whether the screen changed within the bound.
    private static bool Try(GameLevel game, int action)
    {
        string before = StateOf(game.Runtime);
        if (action == 0) game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        else Press(game, Actions(game.Runtime)[action]);
        for (int f = 0; f < MaxFramesPerStep; f++)
        {
            game.Runtime.Frame();
            if (game.Runtime.QuitRequested) return true;
            if (StateOf(game.Runtime) != before)
            {
                game.Frames(10);
                return true;
            }
        }
        return false;
    }

    private static List<UiControl?> Actions(Runtime runtime)
    {
        var list = new List<UiControl?> { null };
        foreach (var c in UiControls.Collect(runtime)) list.Add(c);
        return list;
    }

    private static void Press(GameLevel game, UiControl? control)
    {
        if (control is not { } c) return;
        game.Pointer.Position = c.Center;
        game.Pointer.Held = true;
        game.Runtime.Frame();
        game.Pointer.Held = false;
    }

    private static GameLevel Open(Screen screen)
    {
        FullscreenAdds.wexon = null;
        var game = GameLevel.Load(screen.Scene, screen.Saves);
        game.Frames(screen.Scene == 0 ? 3 : 20);
        foreach (var step in screen.Steps)
        {
            var (verb, what) = step.Contains(' ') ? (step[..step.IndexOf(' ')], step[(step.IndexOf(' ') + 1)..]) : (step, "");
            switch (verb)
            {
                case "tap": game.Tap(what); break;
                case "key": game.Pointer.KeysNextFrame.Add(Enum.Parse<KeyCode>(what)); game.Runtime.Frame(); break;
                case "wait": game.Frames(int.Parse(what, System.Globalization.CultureInfo.InvariantCulture)); break;
                case "settle": OnlineFrames.Settle(game); break;
            }
            game.Frames(10);
        }
        return game;
    }

    /// <summary>The scene, the canvases shown and whether an advert covers the game.</summary>
    private static string StateOf(Runtime runtime)
    {
        var shown = new List<string>();
        foreach (var canvas in runtime.FindAll<Canvas>())
            if (canvas.Enabled) shown.Add(canvas.GameObject.Name);
        shown.Sort(StringComparer.Ordinal);
        return $"scene {runtime.Scenes.ActiveBuildIndex}: {string.Join(", ", shown)}{(runtime.Ads.Cover is null ? "" : " + advert")}";
    }
}
