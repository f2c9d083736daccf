using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Ui;

namespace Tessera.Game.Tests.Hosting;

/// <summary>
/// A table played with the keys alone, as a player without a mouse plays: a tap on an element becomes Tab to its
/// stop, the arrows to it, and Enter. Every key is a real key through the input path; no pointer event is ever
/// sent. After each key it checks that the focus never came to rest on a control a press could not reach (hidden,
/// disabled or covered), and an element the keys cannot reach at all is an error that names it.
/// </summary>
public sealed class KeysOnlyTable(World world, Action<Key, bool> press, Action<int> frames) : IPlayTable
{
    private Selectable? _lastSeen;

    public World World => world;

    /// <summary>Keys pressed so far.</summary>
    public int Keys { get; private set; }

    private UiNavigation Focus => world.Ui.navigation;

    /// <summary>Keys into the headless host's input queue, each pressed in one frame and released in the next.</summary>
    public static KeysOnlyTable For(GameHost host) => new(host.World, (key, shift) =>
    {
        host.World.MakeCurrent();
        if (shift) host.World.Input.Enqueue(InputEvent.KeyPress(Key.LeftShift));
        host.World.Input.Enqueue(InputEvent.KeyPress(key));
        host.Frame();
        host.World.Input.Enqueue(InputEvent.KeyRelease(key));
        if (shift) host.World.Input.Enqueue(InputEvent.KeyRelease(Key.LeftShift));
        host.Frame();
    }, host.Frames);

    public void Frames(int count) => frames(count);

    public void Press(Key key, bool shift = false)
    {
        press(key, shift);
        Keys++;
        CheckWhereTheFocusRests(key);
    }

    /// <summary>Tab to the element's stop, the arrows to it, then Enter.</summary>
    public void Tap(RectTransform element)
    {
        var target = element.GetComponent<Selectable>()
                     ?? throw new ArgumentException($"'{element.name}' is no control the keys could press.");
        MoveTo(target);
        Press(Key.Enter);
    }

    /// <summary>Brings the keys' focus to a control, shown, with Tab and the arrows.</summary>
    public void MoveTo(Selectable target)
    {
        using var _ = world.Enter();
        int tabs = 0, stuck = 0;
        for (int guard = 0; guard < 400; guard++)
        {
            if (ReferenceEquals(Focus.focused, target) && Focus.isFocusShown) return;
            if (!Focus.Reachable().Contains(target))
                throw new InvalidOperationException($"'{target.name}' cannot be reached by the keys now (hidden, disabled or covered).");
            var from = Focus.focused;
            if (from is null || !Focus.isFocusShown || Focus.GroupOf(from) is var stop && (stop is null ? !ReferenceEquals(from, target) : stop != Focus.GroupOf(target)))
            {
                if (++tabs > 40) throw new InvalidOperationException($"Tab never came to the stop of '{target.name}'.");
                Press(Key.Tab);
                continue;
            }
            var key = Towards(from.rectTransform.screenRect.center, target.rectTransform.screenRect.center, preferOther: stuck > 0);
            Press(key);
            if (!ReferenceEquals(Focus.focused, from)) stuck = 0;
            else if (++stuck > 2) throw new InvalidOperationException($"The arrows do not lead from '{from.name}' to '{target.name}'.");
        }
        throw new InvalidOperationException($"The keys did not bring the focus to '{target.name}'.");
    }

    // The arrow along the longer way to the target; after an arrow that moved nothing, the other way.
    private static Key Towards(Vector2 from, Vector2 to, bool preferOther)
    {
        var d = to - from;
        bool across = MathF.Abs(d.X) >= MathF.Abs(d.Y);
        if (preferOther && MathF.Abs(across ? d.Y : d.X) > 0.5f) across = !across;
        return across ? (d.X < 0 ? Key.Left : Key.Right) : (d.Y < 0 ? Key.Up : Key.Down);
    }

    private void CheckWhereTheFocusRests(Key key)
    {
        using var _ = world.Enter();
        var now = Focus.focused;
        if (ReferenceEquals(now, _lastSeen) || !Focus.isFocusShown || now is null) return;
        _lastSeen = now;
        if (!Focus.Reachable().Contains(now))
            throw new InvalidOperationException($"After {key} the focus came to '{now.name}', which a press could not reach (hidden, disabled or covered).");
    }
}
