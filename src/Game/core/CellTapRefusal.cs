namespace Tessera.Game.Core;

/// <summary>Why a tap on a board cell laid nothing: the player is told, so no tap passes in silence.</summary>
public enum CellTapRefusal
{
    /// <summary>A tile lies on the cell already.</summary>
    CellTaken,

    /// <summary>The cell is empty but none of its neighbours holds a tile.</summary>
    NoLaidNeighbour,

    /// <summary>The cell could take a tile, but none is selected in the hand.</summary>
    NoTileSelected,
}
