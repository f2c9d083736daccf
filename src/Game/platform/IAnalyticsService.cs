namespace Tessera.Game.Platform;

/// <summary>Custom analytics events by name, with or without named values; fire and forget.</summary>
public interface IAnalyticsService
{
    void CustomEvent(string name);

    void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);

    /// <summary>Writes out whatever is still batched (at quit).</summary>
    void Flush();
}
