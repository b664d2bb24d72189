/*
 * Runs one measurement per process: the first probe option found, tested in the order written,
 * receives the whole argument array and its result becomes the exit code. With none present,
 * BenchmarkDotNet gets the arguments unchanged.
 */
using BenchmarkDotNet.Running;

namespace Roadsketch.Bench;

public static class BenchMain
{
    // Every benchmark class in this assembly; pick with --filter, e.g. --filter '*Save*'.
    // --drawn measures the window instead (see DrawnScaling).
    public static int Main(string[] args)
    {
        if (args.Contains("--drawn")) return DrawnScaling.Run(args);
        if (args.Contains("--lay")) return LayProbe.Run(args);
        if (args.Contains("--cycles")) return CycleProbe.Run(args);
        if (args.Contains("--components")) return ComponentTimes.Run(args);
        if (args.Contains("--scribble-window")) return ScribbleWindow.Run(args);
        if (args.Contains("--alloc-probe")) return AllocProbe.Run(args);
        // Contains compares whole arguments, so --drive-cold does not count as --drive and needs
        // its own test.
        if (args.Contains("--drive") || args.Contains("--drive-cold")) return DriveComparison.Run(args);
        if (args.Contains("--picture-check")) return PictureCheck.Run(args);
        if (args.Contains("--my-levels")) return MyLevelsProbe.Run(args);
        if (args.Contains("--undo")) return UndoProbe.Run(args);
        // The exit code carries the verdict: 0 when no run failed, 1 when one did, 2 when window
        // runs lack a display.
        if (args.Contains("--process-soak")) return ProcessSoak.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
        return 0;
    }
}
