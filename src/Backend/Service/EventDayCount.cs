namespace Tessera.Backend.Service;

/// <summary>How many events of one name the service took on one day (UTC, <c>yyyy-MM-dd</c>).</summary>
public sealed record EventDayCount(string Day, string Name, long Events);
