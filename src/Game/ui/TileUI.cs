namespace Tessera.Game.Ui;

/// <summary>One tile button: the same class serves the picker, the all-tiles list and the hand.</summary>
public sealed class TileUI : Tessera.Engine.Core.Component
{
}
