namespace Tessera.Game.Platform;

/// <summary>One statistic's new value in an update sent to the game backend.</summary>
public sealed record StatisticUpdate(string Name, int Value);
