using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Tests.Ui;

/// <summary>Works a scroll bar with the pointer, as a player does: presses on its track, drags its thumb.</summary>
internal static class ScrollBarDriver
{
    public static Tessera.Engine.Mathematics.Rect Track(ScrollBar bar) => bar.GetComponent<RectTransform>()!.screenRect;

    public static Tessera.Engine.Mathematics.Rect Thumb(ScrollBar bar) => bar.Thumb!.rectTransform.screenRect;

    /// <summary>Takes the thumb at its middle and drags it, a few frames at a time, past the end (or the start) of the track.</summary>
    public static void Drag(GameHost host, ScrollBar bar, bool toEnd)
    {
        var from = Thumb(bar).center;
        var track = Track(bar);
        var to = new Vector2(from.X, toEnd ? track.yMax + 40f : track.yMin - 40f);
        host.World.Input.Enqueue(InputEvent.Move(from));
        host.World.Input.Enqueue(InputEvent.Down(from));
        host.Frame();
        for (int step = 1; step <= 8; step++)
        {
            host.World.Input.Enqueue(InputEvent.Move(Vector2.Lerp(from, to, step / 8f)));
            host.Frame();
        }
        host.World.Input.Enqueue(InputEvent.Up(to));
        host.Frame();
    }

    /// <summary>A press and release on the track just inside its lower (or upper) end.</summary>
    public static void PressTrack(GameHost host, ScrollBar bar, bool nearEnd)
    {
        var track = Track(bar);
        var at = new Vector2(track.center.X, nearEnd ? track.yMax - 3f : track.yMin + 3f);
        host.World.Input.Enqueue(InputEvent.Move(at));
        host.World.Input.Enqueue(InputEvent.Down(at));
        host.Frame();
        host.World.Input.Enqueue(InputEvent.Up(at));
        host.Frame();
    }
}
