namespace Tessera.Backend.Service;

/// <summary>One statistic's new value.</summary>
public sealed record StatisticUpdate(string? Name, int Value);
