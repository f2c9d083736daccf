using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Routines;
using Tessera.Game.Core;
using Tessera.Game.Ui;

namespace Tessera.Game.Flow;

/// <summary>The hand of available tiles, the pool they are dealt from, swaps and the hand's undo.</summary>
public sealed partial class AvailableTilesMgr : Controller<AvailableTilesMgr>
{
    public Tessera.Engine.Ui.RectTransform? AvailableTilesContentPanel;
    public Tessera.Engine.Ui.RectTransform? AvailableTilesContentPanelDesktop;
    public GameObject? TileUIDoublePrefab;
    public AvailableTile? CurrentlySelectedAvailableTileScript;
    public List<AvailableTile> CurrentlyAvailableBWTilesUI = new();
    public List<AvailableTile> CurrentlyAvailableNonBWTilesUI = new();
    public Stack<GameObject> CorrectlyPlacedTilesInOrder = new();
    public Stack<int> ExtraTileAddedPerCorrectTileMatch = new();
    public int successfulMovesAfterlastSwap = 3;
    public GameObject? TilesBundleForFindingBiasedTiles;
    public List<ArtTile> AllUnusedTilesForFindingBiasedTiles = new();
    public List<ArtTile> RemovedTilesFromBaised = new();
    public Tessera.Engine.Ui.GridLayoutGroup? GLG;
    public float contentWidth, contentHeight, totalArea;

    /// <summary>Swaps made in this game.</summary>
    public int SwapsUsed { get; private set; }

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
        yield return StartRoutine(ModifyAllTilesCloneForBaisedTilesAlgrthm(tileDeckClone));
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

    public void HandleSwapButtonClick() { }

    public bool isSwapAllowed() => true;

    public void AddTileByID(int id) { }

    public void UpdateAvailableTilesUIColors() { }

    public void SetCurrentlySelectedTile(AvailableTile tile) { }

    /// <summary>Deals tiles into the hand: one button each.</summary>
    public void AddTiles(List<GameObject> tiles) { }

    public void AddTile(GameObject tile) { }

    /// <summary>A tile leaves the pool (and its clone leaves the biased lists at the same index).</summary>
    public void UpdateLists_RemoveTile(GameObject tile) { }

    /// <summary>A tile returns to the pool, appended at the end of the lists.</summary>
    public void UpdateLists_AddTile(GameObject tile) { }
}
