using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Routines;
using Tessera.Game.Flow;
using Tessera.Game.Flow.Resume;

namespace Tessera.Game.Core;

/// <summary>The board's part of an unfinished game: what lies where, in which turn, and what each laid tile earned.</summary>
public sealed partial class TilePlacementMgr
{
    /// <summary>True once the game's first tile lies on the start cell: from then on the game is built.</summary>
    public bool IsStartTileLaid => _boardCenterTile is { IsAlive: true } tile && tile.GetComponent<ArtTile>()?.itsGameBoardTileScript is not null;

    /// <summary>The start cell's tile, once laid.</summary>
    public ArtTile? StartTile => IsStartTileLaid ? _boardCenterTile!.GetComponent<ArtTile>() : null;

    /// <summary>The laid tiles as they are kept, into the list given: tile, cell, turn and earnings, in the order laid.</summary>
    public void LaidTilesToKeep(List<SavedGame.LaidTile> kept)
    {
        kept.Clear();
        foreach (var tile in SuccessfullyPlacedTiles)
        {
            var art = tile.GetComponent<ArtTile>();
            if (art?.itsGameBoardTileScript is not { } cell) continue;
            var earned = _earnings.GetValueOrDefault(tile) ?? new PlacementEarnings(false, _shapeMatchesCounter);
            kept.Add(new SavedGame.LaidTile(art.TileInfo.TileID, cell.Row, cell.Column, QuarterTurnsOf(tile), earned.ShapeMatch,
                earned.ShapeMatchesBefore, earned.ClosedACell, earned.EarnedTheTenthMatchAward));
        }
    }

    /// <summary>
    /// Lays a kept game's tiles again: the start tile on the start cell as the game laid it, then every tile the
    /// player laid, each turned as it was, on the board and with what it earned, so undo takes it back as before.
    /// Waits for the end of the frame first, as the start tile does, so the cells' places are known.
    /// </summary>
    /// <param name="deckTile">The deck tile of an id.</param>
    public IEnumerator LayAgain(SavedGame game, Func<int, GameObject> deckTile)
    {
        var parent = GameMgr.Required.PlacedTilesParent?.transform;
        var start = Instantiate(deckTile(game.StartTile), parent);
        start.transform.localRotation = 0f;
        start.transform.position = StagingPosition;
        _boardCenterTile = start;
        yield return WaitForEndOfFrame.Instance;

        var board = GameBoardMgr.Required;
        var startCell = board.GameBoardTilesMatrix[game.StartRow, game.StartColumn];
        AdjustTileScaleToFitBoard(start);
        start.transform.position = startCell.GetWorldPosition();
        var startArt = start.GetComponent<ArtTile>()!;
        startArt.UpdateTilePlacedAt(startCell);
        startCell.UpdateBoardTile(true, startArt);

        foreach (var laid in game.Laid)
        {
            var cell = board.GameBoardTilesMatrix[laid.Row, laid.Column];
            var tile = Instantiate(deckTile(laid.Tile), parent);
            // Plain 0 for no turn, as the hand gives it, not −0.
            tile.transform.localRotation = laid.QuarterTurns == 0 ? 0f : -90f * laid.QuarterTurns;
            AdjustTileScaleToFitBoard(tile);
            var art = tile.GetComponent<ArtTile>()!;
            art.IsArtTilePlacedOnBoard = true;
            tile.transform.position = cell.GetWorldPosition();
            SuccessfullyPlacedTiles.Add(tile);
            art.UpdateTilePlacedAt(cell);
            _earnings[tile] = new PlacementEarnings(laid.ShapeMatch, laid.ShapeMatchesBefore)
            {
                ClosedACell = laid.ClosedACell,
                EarnedTheTenthMatchAward = laid.EarnedTheTenthMatchAward,
            };
        }
        _shapeMatchesCounter = game.Counters.ShapeMatchesTowardAward;
    }

    // The hand turns by −90° a tap and keeps the angle within one turn, so a laid tile's angle is a whole quarter.
    private static int QuarterTurnsOf(GameObject tile) => ((int)MathF.Round(-tile.transform.localRotation / 90f) % 4 + 4) % 4;
}
