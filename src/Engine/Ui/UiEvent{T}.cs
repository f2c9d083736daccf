namespace Tessera.Engine.Ui;

/// <summary>
/// A list of listeners taking one argument, called in the order they were added. A listener that throws is
/// logged to the current world's log and the others still run.
/// </summary>
public class UiEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        List<Exception>? unlogged = null;
        foreach (var listener in _listeners)
        {
            try { listener(value); }
            catch (Exception ex) { UiEvent.Report(ex, ref unlogged); }
        }
        UiEvent.ThrowUnlogged(unlogged);
    }
}
