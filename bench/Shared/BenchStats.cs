using System.Diagnostics;
using System.Globalization;

namespace Ironvale.Bench;

/// <summary>Timing helpers the benchmark programs share: timer overhead, percentiles and the frame-time goal.</summary>
internal static class BenchStats
{
    public const double GoalFps = 120.0;
    public const double GoalP95Ms = 12.0;

    /// <summary>The median cost of reading the timer twice, in microseconds, to subtract from tiny samples.</summary>
    public static double TimerOverhead()
    {
        var samples = new double[100_000];
        var toMicro = 1e6 / Stopwatch.Frequency;
        for (var i = 0; i < samples.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var t1 = Stopwatch.GetTimestamp();
            samples[i] = (t1 - t0) * toMicro;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }

    /// <summary>The value at quantile <paramref name="q"/> (0..1) of sorted samples.</summary>
    public static double At(IReadOnlyList<double> sorted, double q) => sorted[(int)(q * (sorted.Count - 1))];

    /// <summary>Prints median, p95 and p99 of microsecond samples, less the timer overhead.</summary>
    public static void ReportMicros(string name, IEnumerable<double> samples, double overhead)
    {
        var sorted = samples.Order().ToArray();
        double Q(double q) => Math.Max(0, At(sorted, q) - overhead);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: median {Q(0.5):F3} µs, p95 {Q(0.95):F3} µs, p99 {Q(0.99):F3} µs"));
    }

    /// <summary>Prints the frame-time figures of millisecond samples and whether the goal is met.</summary>
    public static (double Median, double P95) ReportFrames(IEnumerable<double> frameMs, int warmup)
    {
        var sorted = frameMs.Order().ToArray();
        var median = At(sorted, 0.5);
        var p95 = At(sorted, 0.95);
        Console.WriteLine($"frames: {sorted.Length} (after {warmup} warm-up)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame time: median {median:F2} ms, p95 {p95:F2} ms, mean {sorted.Average():F2} ms, max {sorted[^1]:F2} ms; {1000.0 / median:F0} fps at the median"));
        var ok = 1000.0 / median >= GoalFps && p95 < GoalP95Ms;
        Console.WriteLine(ok ? "goal met: median >= 120 fps and p95 < 12 ms" : "goal missed: median >= 120 fps and p95 < 12 ms");
        return (median, p95);
    }
}
