using Tessera.Engine.Core;
using Tessera.Game.Core;
using Tessera.Game.Flow.Resume;
using Tessera.Game.Ui;

namespace Tessera.Game.Flow;

/// <summary>The hand's part of an unfinished game: the buttons with their turns and selection, the pool in its orders, the counters.</summary>
public sealed partial class AvailableTilesMgr
{
    /// <summary>
    /// The hand's buttons as they are kept, wild ones and coloured ones, each in the order added, into the lists
    /// given; answers the selected button's place, counted over the wild buttons then the coloured ones, or −1.
    /// </summary>
    public int HandToKeep(List<SavedGame.HandButton> wild, List<SavedGame.HandButton> coloured)
    {
        static void Keep(List<AvailableTile> buttons, List<SavedGame.HandButton> into)
        {
            into.Clear();
            foreach (var b in buttons) into.Add(new SavedGame.HandButton(Id(b.TilePrefab!), b.QuarterTurns));
        }
        Keep(CurrentlyAvailableBWTilesUI, wild);
        Keep(CurrentlyAvailableNonBWTilesUI, coloured);
        var selected = CurrentlySelectedAvailableTileScript;
        if (selected is null || !ReferenceEquals(TilePlacementMgr.Required.SelectedTile, selected.TilePrefab)) return -1;
        int index = CurrentlyAvailableBWTilesUI.IndexOf(selected);
        if (index >= 0) return index;
        index = CurrentlyAvailableNonBWTilesUI.IndexOf(selected);
        return index >= 0 ? CurrentlyAvailableBWTilesUI.Count + index : -1;
    }

    /// <summary>The pool's three orders, by tile id, into the lists given.</summary>
    public void PoolToKeep(List<int> all, List<int> coloured, List<int> wild)
    {
        static void Keep(List<GameObject> tiles, List<int> into)
        {
            into.Clear();
            foreach (var tile in tiles) into.Add(Id(tile));
        }
        Keep(AllUnusedTiles, all);
        Keep(UnusedNonBWTiles, coloured);
        Keep(UnusedBlackAndWhiteTiles, wild);
    }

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
