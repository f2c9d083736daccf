using Tessera.Game.Platform;

namespace Tessera.Game.Tests.Hosting;

/// <summary>Keeps every analytics event the game sends, with its parameters in order, and passes each on to <see cref="PassOn"/> when set.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    /// <summary>The game's own analytics the events also go to, for tests of where they end up.</summary>
    public IAnalyticsService? PassOn { get; set; }

    public sealed record Event(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)
    {
        /// <summary>
        /// Returns the first value when a key repeats; an absent key throws instead of giving null.
        /// </summary>
        public object this[string parameter] => Parameters.First(p => p.Key == parameter).Value;
    }

    public List<Event> Events { get; } = new();
    public int Flushes { get; private set; }

    public void CustomEvent(string name)
    {
        Events.Add(new Event(name, Array.Empty<KeyValuePair<string, object>>()));
        PassOn?.CustomEvent(name);
    }

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        Events.Add(new Event(name, parameters.ToList()));
        PassOn?.CustomEvent(name, parameters);
    }

    public void Flush()
    {
        Flushes++;
        PassOn?.Flush();
    }

    public int Count(string name) => Events.Count(e => e.Name == name);
}
