using System.Collections;
using Tessera.Engine.Core;

namespace Tessera.Game.Core;

/// <summary>Lays tiles on the board: the start-cell tile, the player's placements and their undo.</summary>
public sealed class TilePlacementMgr : Controller<TilePlacementMgr>
{
    /// <summary>The deck tile selected in the hand, or none.</summary>
    public GameObject? SelectedTile;

    /// <summary>The tiles the player laid, in the order laid; the start-cell tile is not among them.</summary>
    public List<GameObject> SuccessfullyPlacedTiles = new();

    /// <summary>A tap on an empty cell next to a laid tile asks for the selected tile to be laid there.</summary>
    public void IntialiazeTilePlacement(GameBoardTile gameBoardTileScript)
    {
        if (SelectedTile is null)
        {
            world.Log.Info("Sorry no tile has been selected to place");
            return;
        }
    }

    public IEnumerator PlaceATileAtBoardCenter()
    {
        yield break;
    }

    public void AdjustTileScaleToFitBoard(GameObject? target) { }

    /// <summary>Tiles laid by the player in this game; the start-cell tile is not counted.</summary>
    public int GetTotalNumberOfPlacedTiles() => SuccessfullyPlacedTiles.Count;

    /// <summary>Takes the tile laid last off the board; points and coins already awarded stay.</summary>
    public void RemovePrevioslyPlacedTile()
    {
        if (SuccessfullyPlacedTiles.Count == 0) return;
        var last = SuccessfullyPlacedTiles[^1];
        SuccessfullyPlacedTiles.RemoveAt(SuccessfullyPlacedTiles.Count - 1);
        Destroy(last);
    }

    public void DestroyAll() { }
}
