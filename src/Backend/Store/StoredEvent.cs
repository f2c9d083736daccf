namespace Tessera.Backend.Store;

/// <summary>An analytics event as stored: its name and its parameters as one JSON object in the event's own order.</summary>
public sealed record StoredEvent(string Name, string ParametersJson);
