namespace Roadsketch.Tools;

/// <summary>
/// The ground of one level: rolling hills from the level's seed, plus its climbs, valleys and steps, cut into pieces
/// at the gaps and the steps. Worked out in doubles, in the same order every time, so the same plan gives the same
/// numbers.
/// </summary>
internal sealed class Terrain
{
    private readonly LevelPlan _plan;
    private readonly double[] _phase, _wave;

    public Terrain(LevelPlan plan)
    {
        _plan = plan;
        var rnd = new MersenneTwister(plan.Seed);
        _phase = [rnd.Uniform(0, 2 * Math.PI), rnd.Uniform(0, 2 * Math.PI), rnd.Uniform(0, 2 * Math.PI)];
        _wave = [rnd.Uniform(8.0, 11.0), rnd.Uniform(3.8, 5.0), rnd.Uniform(17.0, 23.0)];
        Pieces = CutPieces();
    }

    /// <summary>The (from, to) spans of solid ground, split at the gaps and the steps.</summary>
    public IReadOnlyList<(double From, double To)> Pieces { get; }

    public static double Smooth(double t)
    {
        t = Math.Max(0.0, Math.Min(1.0, t));
        return t * t * (3 - 2 * t);
    }

    /// <summary>The height from steps, climbs and valleys at x (a step counts from its x on).</summary>
    private double Lift(double x)
    {
        double y = 0.0;
        foreach (var f in _plan.Features)
        {
            switch (f)
            {
                case Step s when x >= s.X:
                    y += s.Rise;
                    break;
                case Climb c:
                    y += c.Rise * Smooth((x - c.X) / c.Width);
                    break;
                case Valley v when v.X <= x && x <= v.X + v.Width:
                    y -= v.Depth * 0.5 * (1 - Math.Cos(2 * Math.PI * (x - v.X) / v.Width));
                    break;
            }
        }
        return y;
    }

    private double Hills(double x)
    {
        if (x < 12) return 0.0;
        var (a, b, drift) = _plan.Hills;
        double t = x - 12;
        double ramp = Math.Min(1.0, t / 20);
        return a * Math.Sin(t / _wave[0] + _phase[0]) * ramp
               + b * Math.Sin(t / _wave[1] + _phase[1]) * Math.Min(1.0, t / 40)
               + 0.5 * a * Math.Sin(t / _wave[2] + _phase[2]) * ramp
               + drift * t;
    }

    /// <summary>The ground's height at x; the hills fade out near the steps, so that the cliffs stay clean.</summary>
    public double Height(double x) => Hills(x) * Calm(x) + Lift(x);

    private double Calm(double x)
    {
        double c = 1.0;
        foreach (var f in _plan.Features)
        {
            if (f is Step) c = Math.Min(c, Smooth(Math.Abs(x - f.X) / 6.0));
            else if (f is Gap) c = Math.Min(c, 1.0);
        }
        return c;
    }

    private List<(double, double)> CutPieces()
    {
        var cuts = new List<(double A, double B)>();
        foreach (var f in _plan.Features)
        {
            if (f is Gap g) cuts.Add((g.X, g.X + g.Width));
            else if (f is Step s) cuts.Add((s.X, s.X));
        }
        cuts.Sort();
        var spans = new List<(double, double)>();
        double start = -40.0;
        foreach (var (a, b) in cuts)
        {
            spans.Add((start, a));
            start = b;
        }
        spans.Add((start, _plan.Length + 60));
        return spans.Where(s => s.Item2 - s.Item1 > 0.5).ToList();
    }

    /// <summary>The surface of the piece from a to b, every <paramref name="step"/> units and at its end.</summary>
    public List<(double X, double Y)> SurfacePoints(double a, double b, double step = 2.0)
    {
        var points = new List<(double, double)>();
        double x = a;
        while (x < b - 1e-6)
        {
            points.Add((x, HeightInside(x, a, b)));
            x += step;
        }
        points.Add((b, HeightInside(b, a, b)));
        return points;
    }

    // A step belongs to the piece it starts: the lower piece ends at its own height.
    private double HeightInside(double x, double a, double b)
    {
        const double eps = 1e-4;
        return Height(Math.Min(Math.Max(x, a + eps), b - eps));
    }
}
