using System.Collections.Concurrent;
using System.Numerics;

namespace Tessera.Engine.Input;

/// <summary>
/// Input fed by the host (the window, or a test) and consumed once per frame by the interface.
/// It also keeps the keyboard and pointer state that game code may poll.
/// </summary>
public sealed class InputQueue
{
    private readonly ConcurrentQueue<InputEvent> _pending = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly HashSet<Key> _usedThisFrame = new();
    private readonly List<InputEvent> _frameEvents = new();

    public void Enqueue(InputEvent e) => _pending.Enqueue(e);

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }

    /// <summary>Events taken for the current frame, in arrival order.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _frameEvents;

    public bool IsKeyDown(Key key) => _down.Contains(key);
    /// <summary>Whether the key went down this frame and the interface did not use it (a focused field, the keys' focus).</summary>
    public bool WasKeyPressed(Key key) => _pressedThisFrame.Contains(key) && !_usedThisFrame.Contains(key);

    /// <summary>Marks a key of this frame as taken by the interface, so that code polling after it does not act on it too.</summary>
    internal void Use(Key key) => _usedThisFrame.Add(key);

    /// <summary>Whether the interface took the key this frame.</summary>
    public bool WasKeyUsed(Key key) => _usedThisFrame.Contains(key);

    /// <summary>Frame step 2: takes what arrived since the last frame and updates the polled state.</summary>
    internal void BeginFrame()
    {
        _frameEvents.Clear();
        _pressedThisFrame.Clear();
        _usedThisFrame.Clear();
        while (_pending.TryDequeue(out var e))
        {
            _frameEvents.Add(e);
            switch (e.Kind)
            {
                case InputEventKind.PointerMove: PointerPosition = e.Position; break;
                case InputEventKind.PointerDown: PointerPosition = e.Position; PointerDown = true; break;
                case InputEventKind.PointerUp: PointerPosition = e.Position; PointerDown = false; break;
                case InputEventKind.KeyDown: if (_down.Add(e.Key)) _pressedThisFrame.Add(e.Key); break;
                case InputEventKind.KeyUp: _down.Remove(e.Key); break;
            }
        }
    }
}
