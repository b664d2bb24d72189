using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Roadsketch.Bench;

/// <summary>
/// For comparisons: every variant runs in this one process, one after the other, and the summary shows the
/// ratio of their minimums beside BenchmarkDotNet's ratio of means. Separate processes lay out memory and
/// compile code each in their own way, which made the ratio swing from 1.0x to 1.7x between runs.
/// </summary>
internal sealed class SideBySideConfig : ManualConfig
{
    public SideBySideConfig()
    {
        AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(120).WithIterationCount(30).WithInvocationCount(1).WithUnrollFactor(1));
        AddColumn(new MinRatioColumn());
    }
}
