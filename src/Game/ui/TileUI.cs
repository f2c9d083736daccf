using Tessera.Engine.Core;
using Tessera.Game.Core;

namespace Tessera.Game.Ui;

/// <summary>One tile button: the same class serves the picker, the all-tiles list and the hand.</summary>
public sealed class TileUI : Component
{
    /// <summary>The deck tile this button shows; a placement lays a clone of it.</summary>
    public GameObject? TileObject;

    /// <summary>The record of the tile shown.</summary>
    public TileData? TileInfo;

    public void DeActivateThis() => gameObject.SetActive(false);
}
