using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>Frame-time figures for --stats: the work of each frame (update and draw, not the wait for the
/// next frame), the time from process start to the first drawn frame, and to the first frame drawn with a level
/// scene loaded (the splash and the start-up scene come before it), with the work of the frames from that one on.</summary>
public sealed class FrameStats
{
    // Histograms rather than every sample: a run of any length keeps the same few arrays, where a list of samples
    // grew by 16 bytes a frame for as long as the game ran.
    private readonly Histogram _work = new(), _levelWork = new(), _interval = new();
    private double _lastWork;
    // Processor time of the whole process (the software rasteriser's threads too) at the first level frame and at the
    // end: the work of the level's frames, which a machine busy with other programs stretches far less than the clock.
    private TimeSpan? _cpuAtLevel, _cpuAtEnd;
    private int _levelFramesAtEnd;

    public double? FirstFrameMs { get; private set; }
    public double? FirstLevelFrameMs { get; private set; }
    /// <summary>Number (from 1) of the first frame drawn with a level loaded; that frame and the ones after it make
    /// the level figures.</summary>
    public int? FirstLevelFrame { get; private set; }
    public int Count => _work.Count;
    /// <summary>3D draw calls and meshes of the last frame.</summary>
    public int DrawCalls { get; set; }
    public int Triangles { get; set; }
    public int Meshes { get; set; }

    /// <summary>Pixels the last frame wrote (counted by drawing it again, see Rendering.Overdraw): its 3D scene, its
    /// interface, and the pixels of the view they were drawn in.</summary>
    public (long Scene, long Interface, long View)? Fill { get; private set; }

    public void SetFill(long scene, long ui, long view) => Fill = (scene, ui, view);

    public void AddFrame(double workMs, double intervalMs)
    {
        _work.Add(workMs);
        _lastWork = workMs;
        if (FirstLevelFrame is not null) _levelWork.Add(workMs);
        if (intervalMs > 0) _interval.Add(intervalMs);
    }

    public void MarkFirstFrame()
    {
        if (FirstFrameMs is not null) return;
        FirstFrameMs = SinceProcessStart();
    }

    /// <summary>Marks <paramref name="frame"/>, whose figures were just added, as the first level frame.</summary>
    public void MarkFirstLevelFrame(int frame)
    {
        if (FirstLevelFrameMs is not null) return;
        FirstLevelFrameMs = SinceProcessStart();
        FirstLevelFrame = frame;
        if (_work.Count > 0) _levelWork.Add(_lastWork);
        using var self = Process.GetCurrentProcess();
        _cpuAtLevel = self.TotalProcessorTime;
    }

    /// <summary>Marks the end of the measured frames (the last one has been added).</summary>
    public void MarkEnd()
    {
        if (_cpuAtLevel is null) return;
        using var self = Process.GetCurrentProcess();
        _cpuAtEnd = self.TotalProcessorTime;
        // The first level frame's own work came before its mark.
        _levelFramesAtEnd = _levelWork.Count - 1;
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    public string Report()
    {
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        var lines = new List<string>
        {
            $"frames: {_work.Count}",
            $"frame work ms: median {F(_work.Percentile(0.5))}, p95 {F(_work.Percentile(0.95))}, max {F(_work.Count == 0 ? double.NaN : _work.Max)}",
        };
        if (_levelWork.Count > 0)
            lines.Add($"level frame work ms: median {F(_levelWork.Percentile(0.5))}, p95 {F(_levelWork.Percentile(0.95))} over {_levelWork.Count} frames");
        if (_cpuAtLevel is { } from && _cpuAtEnd is { } to && _levelFramesAtEnd > 0)
            lines.Add($"level frame processor ms: mean {F((to - from).TotalMilliseconds / _levelFramesAtEnd)} (all threads)");
        if (_interval.Count > 0)
            lines.Add($"frame interval ms: median {F(_interval.Percentile(0.5))}, p95 {F(_interval.Percentile(0.95))}");
        lines.Add($"last frame: {Meshes} meshes in {DrawCalls} draw calls, {Triangles} triangles");
        if (Fill is { } fill && fill.View > 0)
            lines.Add($"last frame pixels written: 3D scene {F(fill.Scene / 1e6)} M ({F(fill.Scene / (double)fill.View)} a pixel), " +
                $"interface {F(fill.Interface / 1e6)} M ({F(fill.Interface / (double)fill.View)} a pixel)");
        lines.Add($"first frame ms after process start: {(FirstFrameMs is { } f ? F(f) : "none")}");
        lines.Add($"first level frame ms after process start: {(FirstLevelFrameMs is { } l ? $"{F(l)} (frame {FirstLevelFrame})" : "none")}");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>Millisecond samples counted in bins: 0.01 ms wide up to 100 ms (the figures print two decimals), 1 ms
    /// wide up to 10 s, the rest in one last bin. Percentiles are nearest-rank, to the width of their bin.</summary>
    internal sealed class Histogram
    {
        private const int FineBins = 10_000, CoarseBins = 10_000;
        private const double FineWidth = 0.01, CoarseWidth = 1, FineTop = FineBins * FineWidth;
        private readonly int[] _fine = new int[FineBins];
        private readonly int[] _coarse = new int[CoarseBins + 1];

        public int Count { get; private set; }
        public double Max { get; private set; } = double.NegativeInfinity;

        public void Add(double ms)
        {
            if (double.IsNaN(ms)) return;
            ms = Math.Max(0, ms);
            Count++;
            Max = Math.Max(Max, ms);
            if (ms < FineTop) _fine[Math.Min(FineBins - 1, (int)(ms / FineWidth))]++;
            else _coarse[Math.Min(CoarseBins, (int)((ms - FineTop) / CoarseWidth))]++;
        }

        /// <summary>The value below which <paramref name="p"/> (0..1) of the samples lie: the middle of the bin that
        /// holds the nearest-rank sample (never above the largest sample); NaN without samples.</summary>
        public double Percentile(double p)
        {
            if (Count == 0) return double.NaN;
            long rank = Math.Clamp((long)Math.Ceiling(p * Count), 1, Count);
            long seen = 0;
            for (int i = 0; i < FineBins; i++)
                if ((seen += _fine[i]) >= rank) return Math.Min(Max, (i + 0.5) * FineWidth);
            for (int i = 0; i <= CoarseBins; i++)
                if ((seen += _coarse[i]) >= rank) return Math.Min(Max, FineTop + (i + 0.5) * CoarseWidth);
            return Max;
        }
    }
}
