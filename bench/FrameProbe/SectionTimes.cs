using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessera.FrameProbe;

/// <summary>
/// Where a drawn frame's time goes, part by part: at each boundary the renderer reports, everything queued is
/// drawn and waited for, so each part's time is its own (the waits make the whole frame a little slower).
/// </summary>
internal sealed class SectionTimes
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<string, double> _totals = new();
    private readonly List<string> _order = new();
    private double _last;
    private int _glowRun;

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    /// <summary>Frames measured so far.</summary>
    public int Frames { get; private set; }

    public void Mark(string section)
    {
        Rlgl.DrawRenderBatchActive();
        glFinish();
        double now = _clock.Elapsed.TotalMilliseconds;
        if (section == "start") { _glowRun = 0; Frames++; _last = now; return; }
        // Each glow run's parts are told apart by the run's number.
        string name = section == "rest" ? section : $"{section} (run {_glowRun + 1})";
        if (section == "glow add") _glowRun++;
        if (!_totals.ContainsKey(name)) _order.Add(name);
        _totals[name] = _totals.GetValueOrDefault(name) + now - _last;
        _last = now;
    }

    public IEnumerable<string> Lines()
    {
        foreach (var name in _order)
            yield return $"  {name,-32} {_totals[name] / Math.Max(1, Frames),7:F2} ms a frame";
    }
}
