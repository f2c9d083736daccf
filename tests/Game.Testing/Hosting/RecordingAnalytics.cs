/*
 * Stores analytics calls in memory in the order they arrive, so a test can read them back after
 * driving the game.
 */
using Tessera.Game.Platform;

namespace Tessera.Game.Tests.Hosting;

/// <summary>Keeps every analytics event the game sends, with its parameters in order.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public sealed record Event(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)
    {
        /// <summary>
        /// Returns the first value when a key repeats; an absent key throws instead of giving null.
        /// </summary>
        public object this[string parameter] => Parameters.First(p => p.Key == parameter).Value;
    }

    public List<Event> Events { get; } = new();
    public int Flushes { get; private set; }

    public void CustomEvent(string name) => Events.Add(new Event(name, Array.Empty<KeyValuePair<string, object>>()));

    /// <summary>
    /// The parameters are copied, so a caller that reuses its list can't alter the recorded event.
    /// </summary>
    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Events.Add(new Event(name, parameters.ToList()));

    public void Flush() => Flushes++;

    public int Count(string name) => Events.Count(e => e.Name == name);
}
