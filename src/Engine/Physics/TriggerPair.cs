namespace Tessera.Engine.Physics;

/// <summary>Two overlapping triggers, the one registered first (created first) as <c>first</c>.</summary>
public readonly record struct TriggerPair(BoxTrigger2D first, BoxTrigger2D second);
