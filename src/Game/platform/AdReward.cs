namespace Tessera.Game.Platform;

/// <summary>What the network says a watched video earned; the game pays its own award and reads neither value.</summary>
public sealed record AdReward(string Type, double Amount);
