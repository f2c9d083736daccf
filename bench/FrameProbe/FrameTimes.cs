namespace Tessera.FrameProbe;

/// <summary>Frame times of one phase, in milliseconds, and what the report says of them.</summary>
internal sealed class FrameTimes(string name)
{
    private readonly List<double> _ms = new();
    private readonly List<double> _drawMs = new();

    public string Name { get; } = name;

    public double WallSeconds { get; set; }

    /// <summary>The process's processor time over the frames, every thread (the renderer's too): steadier than wall time on a busy machine.</summary>
    public double CpuSeconds { get; set; }

    public int Presented { get; set; } = -1;

    /// <summary>A frame's time and the part of it the window spent drawing (draw list, drawing, present).</summary>
    public void Add(double milliseconds, double drawing)
    {
        _ms.Add(milliseconds);
        _drawMs.Add(drawing);
    }

    public int Count => _ms.Count;

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    public string Line()
    {
        double median = Percentile(_ms, 0.5), slow = Percentile(_ms, 0.95), drawing = Percentile(_drawMs, 0.5);
        string presented = Presented < 0 ? "" : $", {Presented} presented";
        return $"{Name,-48} {Count / WallSeconds,6:F1} fps   median {median,6:F2} ms ({1000 / median,5:F1} fps)   " +
               $"5th percentile {slow,6:F2} ms ({1000 / slow,5:F1} fps)   drawing median {drawing,6:F2} ms   " +
               $"processor {CpuSeconds * 1000 / Count,6:F2} ms a frame   [{Count} frames{presented}]";
    }
}
