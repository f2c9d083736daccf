namespace Tessera.Backend.Service;

/// <summary>Events per name per day over a range of days (both ends included), by day, then name; days without events are left out.</summary>
public sealed record EventSummaryAnswer(string From, string To, IReadOnlyList<EventDayCount> Counts);
