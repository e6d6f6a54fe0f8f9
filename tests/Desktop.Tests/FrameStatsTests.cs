
/*
 * Checks frame-time figures in two ways: a histogram's percentiles against the nearest-rank values
 * of the same samples sorted, and the collector's memory by counting the bytes this thread
 * allocates while thousands of frames are added.
 */
namespace Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Percentiles_match_the_sorted_samples_to_the_width_of_a_bin()
    {
        var rng = new Random(5);
        // Every 50th sample is a slow one of 100 to 1000, so 2% are slow: the 0.95 rank falls
        // among the fast samples and 0.99 among the slow, which covers both tolerances below.
        var samples = Enumerable.Range(0, 5000).Select(i => i % 50 == 0 ? 100 + rng.NextDouble() * 900 : rng.NextDouble() * 20).ToArray();
        var h = new FrameStats.Histogram();
        foreach (var s in samples) h.Add(s);
        var sorted = samples.Order().ToArray();
        foreach (var p in new[] { 0.01, 0.5, 0.95, 0.99, 1.0 })
        {
            double exact = sorted[(int)Math.Ceiling(p * sorted.Length) - 1];
            Assert.InRange(h.Percentile(p), exact - (exact < 100 ? 0.01 : 1), exact + (exact < 100 ? 0.01 : 1));
        }
        Assert.Equal(sorted[^1], h.Max);
        Assert.True(double.IsNaN(new FrameStats.Histogram().Percentile(0.5)));
    }

    [Fact]
    public void Ten_thousand_frames_of_figures_take_no_more_memory()
    {
        var stats = new FrameStats();
        stats.AddFrame(1, 0); // the first sample may touch what a fresh object has not yet
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) stats.AddFrame(7.4 + i % 7 * 0.1, 16.6);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10_001, stats.Count);
        Assert.Contains("frame work ms: median 7.", stats.Report());
    }
}
