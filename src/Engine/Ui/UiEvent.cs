using Tessera.Engine.Core;

namespace Tessera.Engine.Ui;

/// <summary>
/// A list of listeners called in the order they were added. A listener that throws is logged to the current
/// world's log and the others still run; listeners added or removed during a call take effect at the next call.
/// </summary>
public class UiEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        List<Exception>? unlogged = null;
        foreach (var listener in _listeners)
        {
            try { listener(); }
            catch (Exception ex) { Report(ex, ref unlogged); }
        }
        ThrowUnlogged(unlogged);
    }

    internal static void Report(Exception ex, ref List<Exception>? unlogged)
    {
        if (World.CurrentOrNull is { } world) world.Log.Error($"Interface event listener failed: {ex}");
        else (unlogged ??= new()).Add(ex);
    }

    // Outside any world there is no log; failing loudly beats losing the error.
    internal static void ThrowUnlogged(List<Exception>? unlogged)
    {
        if (unlogged is null) return;
        throw unlogged.Count == 1 ? unlogged[0] : new AggregateException(unlogged);
    }
}
