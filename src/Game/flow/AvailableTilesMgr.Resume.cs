using Tessera.Engine.Core;
using Tessera.Game.Core;
using Tessera.Game.Flow.Resume;
using Tessera.Game.Ui;

namespace Tessera.Game.Flow;

/// <summary>The hand's part of an unfinished game: the buttons with their turns and selection, the pool in its orders, the counters.</summary>
public sealed partial class AvailableTilesMgr
{
    /// <summary>The hand's buttons as they are kept, wild ones and coloured ones, each in the order added.</summary>
    public (List<SavedGame.HandButton> Wild, List<SavedGame.HandButton> Coloured, int Selected) HandToKeep()
    {
        static List<SavedGame.HandButton> Keep(List<AvailableTile> buttons) =>
            buttons.Select(b => new SavedGame.HandButton(Id(b.TilePrefab!), b.QuarterTurns)).ToList();
        var selected = CurrentlySelectedAvailableTileScript;
        int index = selected is not null && ReferenceEquals(TilePlacementMgr.Required.SelectedTile, selected.TilePrefab)
            ? HandButtons.ToList().IndexOf(selected)
            : -1;
        return (Keep(CurrentlyAvailableBWTilesUI), Keep(CurrentlyAvailableNonBWTilesUI), index);
    }

    /// <summary>The pool's three orders, by tile id.</summary>
    public (List<int> All, List<int> Coloured, List<int> Wild) PoolToKeep() =>
        (AllUnusedTiles.Select(Id).ToList(), UnusedNonBWTiles.Select(Id).ToList(), UnusedBlackAndWhiteTiles.Select(Id).ToList());

    /// <summary>
    /// In place of the opening hand: the pool in its kept orders (each clone of the biased dealing index for index
    /// with its coloured tile again), every tile out of the pool withdrawn from the picker and the all-tiles list,
    /// the hand's buttons with their turns and selection, the undo's stacks and the swap counters.
    /// </summary>
    private void RestoreHand(SavedGame game)
    {
        var byId = AllGeneratedTiles.ToDictionary(Id);
        var clones = AllUnusedTilesForFindingBiasedTiles.ToDictionary(c => c.TileInfo.TileID);
        AllUnusedTiles = game.Pool.Select(id => byId[id]).ToList();
        UnusedNonBWTiles = game.ColouredPool.Select(id => byId[id]).ToList();
        UnusedBlackAndWhiteTiles = game.WildPool.Select(id => byId[id]).ToList();
        AllUnusedTilesForFindingBiasedTiles = game.ColouredPool.Select(id => clones[id]).ToList();
        var pooled = game.ColouredPool.ToHashSet();
        RemovedTilesFromBaised = clones.Values.Where(c => !pooled.Contains(c.TileInfo.TileID)).ToList();

        var inPool = game.Pool.ToHashSet();
        var picker = TilePickerMgr.Required;
        foreach (var tile in AllGeneratedTiles)
        {
            int id = Id(tile);
            if (inPool.Contains(id)) continue;
            GetTileUIByID(id)?.DeActivateThis();
            picker.DeactivateTileUI(id);
        }

        foreach (var kept in game.WildHand.Concat(game.ColouredHand))
        {
            AddTile(byId[kept.Tile]);
            var button = (IsWild(byId[kept.Tile]) ? CurrentlyAvailableBWTilesUI : CurrentlyAvailableNonBWTilesUI)[^1];
            for (int turn = 0; turn < kept.QuarterTurns; turn++) button.TurnAQuarter();
        }
        if (game.Selected >= 0 && HandButtons.ElementAtOrDefault(game.Selected) is { } selected)
        {
            SetCurrentlySelectedTile(selected);
            var placement = TilePlacementMgr.Required;
            placement.SelectedTile = selected.TilePrefab;
            placement.SelectedTileUI = selected.GetComponent<TileUI>();
            if (placement.SelectedTileUI is { } ui) ui.TileObject = selected.TilePrefab;
        }

        foreach (var laid in game.Laid)
        {
            CorrectlyPlacedTilesInOrder.Push(byId[laid.Tile]);
            ExtraTileAddedPerCorrectTileMatch.Push(laid.ShapeMatch ? 2 : 1);
        }
        successfulMovesAfterlastSwap = game.Counters.MovesSinceSwap;
        SwapsUsed = game.Counters.Swaps;
    }

    /// <summary>The deck tile with this id.</summary>
    public GameObject DeckTile(int id) => AllGeneratedTiles.First(t => Id(t) == id);
}
