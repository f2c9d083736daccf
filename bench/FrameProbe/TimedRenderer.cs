using System.Diagnostics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;

namespace Tessera.FrameProbe;

/// <summary>Times the window's turn of each frame (draw list, drawing, present), so a frame's logic and its drawing can be told apart.</summary>
internal sealed class TimedRenderer(IFrameRenderer inner) : IFrameRenderer
{
    private readonly Stopwatch _watch = new();

    /// <summary>The last frame's drawing, in milliseconds.</summary>
    public double LastMilliseconds { get; private set; }

    public void Render(World world)
    {
        _watch.Restart();
        inner.Render(world);
        LastMilliseconds = _watch.Elapsed.TotalMilliseconds;
    }
}
