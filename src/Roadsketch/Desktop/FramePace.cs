namespace Roadsketch.Desktop;

/// <summary>How steadily the window kept its frame rate: the mean and the slowest frame of a run.</summary>
internal sealed class FramePace
{
    private double _sum;

    public int Count { get; private set; }
    public double WorstMs { get; private set; }
    public double MeanMs => Count == 0 ? 0 : _sum / Count * 1000.0;
    public double Fps => _sum <= 0 ? 0 : Count / _sum;

    public void Add(float seconds)
    {
        Count++;
        _sum += seconds;
        WorstMs = Math.Max(WorstMs, seconds * 1000.0);
    }
}
