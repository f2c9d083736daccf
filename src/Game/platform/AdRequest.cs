namespace Tessera.Game.Platform;

/// <summary>One request for an advertisement; a fresh one is built for every load.</summary>
public sealed record AdRequest;
