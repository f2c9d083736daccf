namespace Tessera.Game.Platform;

/// <summary>One analytics event as it goes to the game backend: its name and its named values (whole numbers, numbers, true or false).</summary>
public sealed record AnalyticsEventRecord(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters);
