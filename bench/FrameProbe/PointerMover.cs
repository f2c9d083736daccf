using System.Diagnostics;
using System.Numerics;

namespace Tessera.FrameProbe;

/// <summary>Moves the X pointer round a circle from outside the process (xdotool), as a hand on the mouse does, until disposed.</summary>
internal sealed class PointerMover : IDisposable
{
    private readonly Thread _thread;
    private volatile bool _stop;

    public PointerMover(Vector2 centre, float radius)
    {
        _thread = new Thread(() =>
        {
            for (int i = 0; !_stop; i++)
            {
                float angle = i * 0.05f;
                var at = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
                using var move = Process.Start(new ProcessStartInfo("xdotool", $"mousemove {(int)at.X} {(int)at.Y}") { UseShellExecute = false })!;
                move.WaitForExit();
                Thread.Sleep(8);
            }
        }) { IsBackground = true };
        _thread.Start();
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
    }
}
