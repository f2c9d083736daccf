using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Routines;
using Tessera.Game.Core;
using Tessera.Game.Ui;

namespace Tessera.Game.Flow;

/// <summary>The hand of available tiles, the pool they are dealt from, swaps and the hand's undo.</summary>
public sealed class AvailableTilesMgr : Controller<AvailableTilesMgr>
{
    public List<GameObject> AllGeneratedTiles = new();
    public List<GameObject> AllUnusedTiles = new();
    public List<GameObject> UnusedBlackAndWhiteTiles = new();

    /// <summary>The coloured tiles not dealt yet, in deck order.</summary>
    public List<GameObject> UnusedNonBWTiles = new();

    public List<TileUI> AllTilesUI = new();

    /// <summary>Fills the pool from the deck, then waits one physics step for the clone deck.</summary>
    public IEnumerator IntializeThis(List<GameObject> allTiles, GameObject? tileDeckClone, List<TileUI>? allTilesUI)
    {
        AllGeneratedTiles = new List<GameObject>(allTiles);
        AllUnusedTiles = new List<GameObject>(allTiles);
        UnusedBlackAndWhiteTiles = new List<GameObject>(GameMgr.Instance?.AllBlackAndWhiteTiles ?? new List<GameObject>());
        var wild = new HashSet<GameObject>(UnusedBlackAndWhiteTiles);
        UnusedNonBWTiles = AllUnusedTiles.Where(t => !wild.Contains(t)).ToList();
        AllTilesUI = new List<TileUI>(allTilesUI ?? new List<TileUI>());
        yield return WaitForPhysicsStep.Instance;
    }

    /// <summary>Takes up to <paramref name="count"/> random coloured tiles out of the pool.</summary>
    public List<GameObject> GetRandomNonBWTiles(int count)
    {
        var taken = new List<GameObject>();
        for (int i = 0; i < count && UnusedNonBWTiles.Count > 0; i++)
        {
            int k = world.Random.Range(0, UnusedNonBWTiles.Count);
            taken.Add(UnusedNonBWTiles[k]);
            UnusedNonBWTiles.RemoveAt(k);
        }
        return taken;
    }

    /// <summary>The all-tiles list's entry for a tile id, or null.</summary>
    public TileUI? GetTileUIByID(int id) => AllTilesUI.FirstOrDefault(ui => ui.TileInfo?.TileID == id);

    public void HandleRightlyPlacedTile(bool isShapeAMatch) { }

    public void UndoPreviousStep() { }
}
