using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>Frame-time figures for --stats: the work of each frame (update and draw, not the wait for the
/// next frame), the time from process start to the first drawn frame, and to the first frame drawn with a level
/// scene loaded (the splash and the start-up scene come before it), with the work of the frames from that one on.</summary>
public sealed class FrameStats
{
    private readonly List<double> _workMs = new(4096);
    private readonly List<double> _intervalMs = new(4096);

    public double? FirstFrameMs { get; private set; }
    public double? FirstLevelFrameMs { get; private set; }
    /// <summary>Number (from 1) of the first frame drawn with a level loaded; frames are added one per frame, so the
    /// level's frames are the samples from this one on.</summary>
    public int? FirstLevelFrame { get; private set; }
    public int Count => _workMs.Count;
    /// <summary>3D draw calls and meshes of the last frame.</summary>
    public int DrawCalls { get; set; }
    public int Meshes { get; set; }

    public void AddFrame(double workMs, double intervalMs)
    {
        _workMs.Add(workMs);
        if (intervalMs > 0) _intervalMs.Add(intervalMs);
    }

    public void MarkFirstFrame()
    {
        if (FirstFrameMs is not null) return;
        FirstFrameMs = SinceProcessStart();
    }

    public void MarkFirstLevelFrame(int frame)
    {
        if (FirstLevelFrameMs is not null) return;
        FirstLevelFrameMs = SinceProcessStart();
        FirstLevelFrame = frame;
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>The value below which <paramref name="p"/> (0..1) of the samples lie, nearest-rank.</summary>
    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = samples.Order().ToArray();
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Report()
    {
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        var lines = new List<string>
        {
            $"frames: {_workMs.Count}",
            $"frame work ms: median {F(Percentile(_workMs, 0.5))}, p95 {F(Percentile(_workMs, 0.95))}, max {F(_workMs.Count == 0 ? double.NaN : _workMs.Max())}",
        };
        if (FirstLevelFrame is { } lf && lf <= _workMs.Count)
        {
            var level = _workMs.GetRange(lf - 1, _workMs.Count - lf + 1);
            lines.Add($"level frame work ms: median {F(Percentile(level, 0.5))}, p95 {F(Percentile(level, 0.95))} over {level.Count} frames");
        }
        if (_intervalMs.Count > 0)
            lines.Add($"frame interval ms: median {F(Percentile(_intervalMs, 0.5))}, p95 {F(Percentile(_intervalMs, 0.95))}");
        lines.Add($"last frame: {Meshes} meshes in {DrawCalls} draw calls");
        lines.Add($"first frame ms after process start: {(FirstFrameMs is { } f ? F(f) : "none")}");
        lines.Add($"first level frame ms after process start: {(FirstLevelFrameMs is { } l ? $"{F(l)} (frame {FirstLevelFrame})" : "none")}");
        return string.Join(Environment.NewLine, lines);
    }
}
