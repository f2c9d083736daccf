using System.Collections;
using Tessera.Engine.Core;

namespace Tessera.Game.Core;

/// <summary>Lays tiles on the board: the start-cell tile, the player's placements and their undo.</summary>
public sealed class TilePlacementMgr : Controller<TilePlacementMgr>
{
    private readonly List<GameObject> _placedByPlayer = new();

    public IEnumerator PlaceATileAtBoardCenter()
    {
        yield break;
    }

    public void AdjustTileScaleToFitBoard(GameObject? target) { }

    /// <summary>Tiles laid by the player in this game; the start-cell tile is not counted.</summary>
    public int GetTotalNumberOfPlacedTiles() => _placedByPlayer.Count;

    public void RemovePrevioslyPlacedTile() { }

    public void DestroyAll() { }
}
