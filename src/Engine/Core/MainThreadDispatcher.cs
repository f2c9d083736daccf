using System.Collections.Concurrent;

namespace Tessera.Engine.Core;

/// <summary>
/// A queue of actions posted from any thread and run on the world's thread at the start of the next frame,
/// so that callbacks of outside services never touch game state from elsewhere.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    internal void Drain(Diagnostics.Logger log)
    {
        // Only what was queued before the drain began: a callback that posts again runs next frame.
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception ex) { log.Error($"Main-thread callback failed: {ex}"); }
        }
    }
}
