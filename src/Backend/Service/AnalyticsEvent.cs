namespace Tessera.Backend.Service;

/// <summary>One analytics event as the game sends it: its name and its named values (none for some events).</summary>
public sealed record AnalyticsEvent(string? Name, IReadOnlyDictionary<string, EventValue>? Parameters = null);
