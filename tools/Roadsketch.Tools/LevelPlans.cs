using Roadsketch.Game;

namespace Roadsketch.Tools;

/// <summary>One feature of a level's way, at <see cref="X"/> units from the start (the car starts at 0 on the flat).</summary>
internal abstract record Feature(double X);

/// <summary>A gap <see cref="Width"/> wide, with a crash collider (spikes or lava) at its bottom.</summary>
internal sealed record Gap(double X, double Width) : Feature(X);

/// <summary>A cliff step: the ground goes on <see cref="Rise"/> higher (lower, when negative).</summary>
internal sealed record Step(double X, double Rise) : Feature(X);

/// <summary>A smooth climb of <see cref="Rise"/> over <see cref="Width"/> units.</summary>
internal sealed record Climb(double X, double Width, double Rise) : Feature(X);

/// <summary>A valley <see cref="Width"/> wide and <see cref="Depth"/> deep.</summary>
internal sealed record Valley(double X, double Width, double Depth) : Feature(X);

/// <summary>A run of <see cref="Count"/> coins at car height over the drawn line.</summary>
internal sealed record Coins(double X, int Count) : Feature(X);

/// <summary>A rock of radius <see cref="Radius"/> on the ground, a crash to draw over.</summary>
internal sealed record Rock(double X, double Radius) : Feature(X);

/// <summary>A row of spikes <see cref="Width"/> long on the ground.</summary>
internal sealed record Spikes(double X, double Width) : Feature(X);

/// <summary>A tree <see cref="Height"/> tall, a crash to draw over.</summary>
internal sealed record Tree(double X, double Height) : Feature(X);

/// <summary>A bomb on the ground, for the road to ramp over.</summary>
internal sealed record Bomb(double X) : Feature(X);

/// <summary>A bomb hanging in the middle of the gap at <see cref="X"/>, just under the straight way across.</summary>
internal sealed record HangingBomb(double X, double Width) : Feature(X);

/// <summary>The card that opens a level bringing in something new: its title, text and picture.</summary>
internal sealed record Tip(string Title, string Text, string Picture);

/// <summary>One generated level: its place, name, look, seed, length, hills (large and small amplitude and drift per
/// unit), what it teaches, its features and checkpoints.</summary>
internal sealed record LevelPlan(int Level, string Name, string Look, int Seed, double Length, (double Large, double Small, double Drift) Hills,
    string Teaches, Feature[] Features, double[] Checkpoints, Tip? Tip = null)
{
    public LevelLook GameLook => LevelLooks.Find(Look) ?? throw new InvalidOperationException($"no look '{Look}'");

    public Backdrop Backdrop => Backdrops.Of[Look];

    public int BuildIndex => LevelProgress.BuildIndexOf(Level);

    public string FileName => $"{BuildIndex:00}-level{Level}.scene";
}

/// <summary>The levels 2 to 11, in order of difficulty.</summary>
internal static class LevelPlans
{
    public static readonly LevelPlan[] All =
    [
        new(2, "Green Meadows", "meadow", 21, 460, (2.0, 0.6, 0.006),
            "two gaps, a step up and the first drop; the first rock on the road; no bombs",
            [new Gap(80, 7), new Coins(96, 8), new Step(150, 2.5), new Coins(200, 6), new Gap(240, 8), new Step(320, -2.0),
             new Rock(360, 0.8), new Coins(380, 8)],
            [150, 300],
            new Tip("SPIKES AND ROCKS", @"SPIKES WAIT IN THE GAPS, ROCKS ON THE WAY.\nDRAW THE ROAD OVER THEM: A TOUCH IS A CRASH!",
                "spikes and rocks")),
        new(3, "Autumn Valley", "autumn", 33, 500, (2.4, 0.8, 0.0),
            "deep valleys to bridge, wider gaps and a bomb on the ground to ramp over",
            [new Valley(70, 26, 6), new Coins(110, 8), new Gap(150, 9), new Bomb(200), new Coins(190, 5), new Valley(250, 30, 8),
             new Step(310, 3.0), new Gap(360, 10), new Coins(400, 10), new Rock(440, 1.0)],
            [160, 330]),
        new(4, "Dusk Ridge", "dusk", 47, 540, (2.8, 0.9, 0.01),
            "long climbs at dusk, rocks to ride over and the first spikes on the road; the first fuel economy step pays off in range",
            [new Climb(60, 24, 6), new Coins(90, 8), new Rock(120, 1.0), new Climb(160, 20, 5), new Gap(210, 9), new Bomb(240),
             new Climb(280, 18, -6), new Spikes(330, 3), new Gap(380, 11), new Coins(420, 10), new Climb(450, 22, 6), new Rock(500, 1.2)],
            [180, 360]),
        new(5, "Desert Mesas", "desert", 59, 580, (1.6, 0.5, 0.0),
            "mesa steps up and down; spikes in the sand; fuel further apart",
            [new Step(60, 3.5), new Coins(70, 8), new Step(110, -3.5), new Spikes(150, 4), new Gap(190, 12), new Step(250, 4.0),
             new Bomb(280), new Coins(270, 8), new Step(320, -4.0), new Gap(370, 12), new Spikes(420, 5), new Step(460, 3.0),
             new Coins(480, 10), new Gap(520, 10)],
            [200, 400]),
        new(6, "Red Canyon", "canyon", 61, 620, (2.2, 0.7, 0.0),
            "wide canyon gaps in a row; bombs hang where the lazy line would go; the first tree to draw over",
            [new Gap(60, 14), new Coins(62, 6), new Gap(110, 16), new HangingBomb(110, 16), new Rock(160, 1.2), new Gap(200, 18),
             new Coins(203, 8), new Step(260, 3.0), new Gap(300, 16), new HangingBomb(300, 16), new Tree(350, 2.0), new Gap(400, 20),
             new Coins(404, 10), new Gap(470, 14), new Bomb(520), new Gap(550, 16)],
            [180, 340, 480],
            new Tip("HANGING BOMBS", @"BOMBS HANG IN THE GAPS, JUST UNDER THE\nSTRAIGHT WAY ACROSS: ARCH THE ROAD OVER THEM!" +
                                     @"\nA TREE STANDS IN THE WAY: DRAW OVER IT TOO!", "hanging bombs")),
        new(7, "Snow Pass", "snow", 73, 660, (3.0, 1.0, 0.012),
            "long snowy climbs and frozen trees that must be driven over",
            [new Climb(50, 30, 7), new Tree(90, 2.2), new Coins(100, 8), new Valley(140, 30, 7), new Tree(190, 2.6), new Gap(230, 12),
             new Climb(270, 26, 6), new Bomb(310), new Coins(320, 8), new Tree(360, 2.4), new Gap(400, 14), new Climb(440, 30, -7),
             new Spikes(490, 4), new Climb(520, 24, 6), new Tree(570, 2.8), new Coins(590, 10)],
            [200, 380, 540]),
        new(8, "Night Hills", "night", 89, 700, (3.2, 1.1, 0.0),
            "seeing the way at night: bombs in the dips, scarcer fuel",
            [new Valley(60, 24, 5), new Bomb(72), new Coins(90, 8), new Gap(130, 14), new Rock(170, 1.3), new Climb(200, 22, 5),
             new Spikes(240, 5), new Gap(280, 15), new HangingBomb(280, 15), new Valley(330, 28, 7), new Bomb(344), new Coins(370, 10),
             new Step(410, 3.5), new Gap(450, 16), new Tree(500, 2.6), new Climb(530, 24, -5), new Gap(590, 14), new Coins(620, 8),
             new Rock(650, 1.2)],
            [200, 400, 560]),
        new(9, "Lava Fields", "volcano", 97, 760, (2.6, 0.9, 0.0),
            "lava pits one after another, rocks and spikes between them",
            [new Gap(50, 12), new Rock(90, 1.2), new Gap(120, 14), new HangingBomb(120, 14), new Spikes(170, 5), new Gap(200, 16),
             new Coins(203, 8), new Step(250, 3.5), new Rock(280, 1.4), new Gap(310, 18), new Bomb(360), new Gap(390, 16),
             new Spikes(440, 6), new Climb(470, 20, 5), new Gap(520, 18), new HangingBomb(520, 18), new Rock(570, 1.5), new Gap(610, 16),
             new Coins(614, 8), new Gap(680, 14)],
            [180, 330, 500, 650],
            new Tip("LAVA", @"THE PITS ARE FULL OF LAVA: ONE TOUCH\nIS A CRASH. BRIDGE EVERY PIT!", "lava")),
        new(10, "Glacier Road", "glacier", 103, 820, (3.4, 1.2, 0.01),
            "every hazard but lava, among glaciers, over a long run with few fuel cans",
            [new Climb(50, 26, 6), new Tree(90, 2.6), new Gap(120, 14), new Valley(170, 30, 8), new Bomb(184), new Coins(200, 8),
             new Step(230, 4.0), new Spikes(260, 5), new Gap(300, 18), new HangingBomb(300, 18), new Climb(350, 28, -7), new Rock(400, 1.5),
             new Gap(440, 16), new Tree(490, 3.0), new Climb(520, 26, 7), new Coins(560, 10), new Gap(590, 18), new Spikes(640, 6),
             new Valley(670, 30, 8), new Bomb(684), new Gap(740, 14)],
            [200, 400, 580, 720]),
        new(11, "Sunset Marathon", "sunset", 131, 920, (3.6, 1.2, 0.0),
            "the long last run: every trick, far between fuel cans",
            [new Gap(50, 14), new Climb(90, 24, 6), new Tree(130, 2.8), new Gap(160, 18), new HangingBomb(160, 18), new Valley(210, 28, 8),
             new Bomb(224), new Coins(250, 8), new Step(280, 4.0), new Spikes(310, 6), new Gap(350, 20), new Rock(400, 1.6),
             new Climb(430, 26, -7), new Gap(480, 18), new HangingBomb(480, 18), new Tree(530, 3.0), new Coins(560, 10),
             new Climb(590, 26, 7), new Gap(640, 20), new Spikes(690, 6), new Valley(720, 30, 8), new Bomb(734), new Gap(790, 16),
             new Coins(830, 10), new Rock(860, 1.4)],
            [200, 400, 600, 780]),
    ];

    /// <summary>The plan of level <paramref name="level"/> (2 to 11), or null.</summary>
    public static LevelPlan? Of(int level) => All.FirstOrDefault(p => p.Level == level);
}
