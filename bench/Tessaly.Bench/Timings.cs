/*
 * Samples, measured here or handed in, gather unordered in one concurrent bag, which is sorted
 * anew for each percentile read.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tessaly.Bench;

/// <summary>Collects how long something took, again and again, from any thread.</summary>
internal sealed class Timings
{
    private readonly ConcurrentBag<TimeSpan> samples = [];

    public TimeSpan Median => Percentile(50);

    public void Add(TimeSpan sample) => samples.Add(sample);

    public void Time(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        // Reached only if the action returns, so one that throws leaves no sample.
        samples.Add(Stopwatch.GetElapsedTime(start));
    }

    public async Task TimeAsync(Func<Task> action)
    {
        var start = Stopwatch.GetTimestamp();
        await action();
        samples.Add(Stopwatch.GetElapsedTime(start));
    }

    /// <summary>
    /// Takes the nearest rank without interpolating: of 4 samples, 50 gives index 1, the second
    /// shortest. With no samples, or a percent of 0, the index is -1 and ElementAt throws.
    /// </summary>
    public TimeSpan Percentile(int percent) =>
        samples.Order().ElementAt((int)Math.Ceiling(samples.Count * percent / 100.0) - 1);
}
