using System.Diagnostics;

namespace Tessera.Desktop;

/// <summary>
/// The window's own frame timing. Raylib measures a frame only when it presents one, and a resting frame
/// presents nothing, so the time between steps and the wait to the next frame are kept here.
/// </summary>
internal sealed class FrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly double _frame;
    private double _lastStep = double.NaN;
    private double _lastFrameEnd;

    public FrameClock(int framesPerSecond) => _frame = 1.0 / framesPerSecond;

    private double Now => _watch.Elapsed.TotalSeconds;

    /// <summary>Seconds since the previous call: the length of the frame about to be stepped (0 the first time).</summary>
    public float NextStep()
    {
        double now = Now;
        double elapsed = double.IsNaN(_lastStep) ? 0 : now - _lastStep;
        _lastStep = now;
        return (float)elapsed;
    }

    /// <summary>Seconds since the last step began.</summary>
    public double SinceLastStep => double.IsNaN(_lastStep) ? double.PositiveInfinity : Now - _lastStep;

    /// <summary>Marks where a frame ended, drawn or not: the next resting wait counts from here.</summary>
    public void FrameEnded() => _lastFrameEnd = Now;

    /// <summary>Sleeps out the rest of the frame that began at the last frame's end, as Raylib does before it polls.</summary>
    public void WaitForFrameEnd()
    {
        double left = _lastFrameEnd + _frame - Now;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
        _lastFrameEnd = Math.Max(Now, _lastFrameEnd + _frame);
    }
}
