using System.Collections;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Routines;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Flow;

/// <summary>The hand of available tiles, the pool they are dealt from, swaps and the hand's undo.</summary>
public sealed partial class AvailableTilesMgr : Controller<AvailableTilesMgr>
{
    public RectTransform? AvailableTilesContentPanel;
    public RectTransform? AvailableTilesContentPanelDesktop;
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
    public GridLayoutGroup? GLG;
    public float contentWidth, contentHeight, totalArea;

    /// <summary>Shows the hand a page at a time once it outgrows its area; without one every button is sized to fit.</summary>
    public HandPager? Pager;

    /// <summary>Swaps made in this game.</summary>
    public int SwapsUsed { get; private set; }

    public List<GameObject> AllGeneratedTiles = new();
    public List<GameObject> AllUnusedTiles = new();
    public List<GameObject> UnusedBlackAndWhiteTiles = new();

    /// <summary>The coloured tiles not dealt yet, in deck order.</summary>
    public List<GameObject> UnusedNonBWTiles = new();

    public List<TileUI> AllTilesUI = new();

    /// <summary>Every hand button, wild ones first, each list in the order added.</summary>
    public IEnumerable<AvailableTile> HandButtons => CurrentlyAvailableBWTilesUI.Concat(CurrentlyAvailableNonBWTilesUI);

    /// <summary>
    /// Fills the pool from the deck, waits one physics step for the clone deck, then deals the opening hand, or,
    /// for a game that goes on from where it was left, puts its hand and pool back as they were.
    /// </summary>
    public IEnumerator IntializeThis(List<GameObject> allTiles, GameObject? tileDeckClone, List<TileUI>? allTilesUI,
        Resume.SavedGame? resumed = null)
    {
        InitializedDynamicResizingVars();
        UpdateAllGeneratedTiles(allTiles, allTilesUI);
        yield return StartRoutine(ModifyAllTilesCloneForBaisedTilesAlgrthm(tileDeckClone));
        if (resumed is null) InitializeAvailableTilesForBoard();
        else RestoreHand(resumed);
    }

    /// <summary>Takes the hand area's grid and size.</summary>
    public void InitializedDynamicResizingVars()
    {
        GLG = AvailableTilesContentPanel?.GetComponent<GridLayoutGroup>();
        var rect = AvailableTilesContentPanel?.rect ?? default;
        contentWidth = rect.width;
        contentHeight = rect.height;
        totalArea = contentWidth * contentHeight;
    }

    public void UpdateAllGeneratedTiles(List<GameObject> allTiles, List<TileUI>? allTilesUI)
    {
        AllGeneratedTiles = new List<GameObject>(allTiles);
        AllUnusedTiles = new List<GameObject>(AllGeneratedTiles);
        UnusedBlackAndWhiteTiles = new List<GameObject>(GameMgr.Required.AllBlackAndWhiteTiles);
        var wild = new HashSet<GameObject>(UnusedBlackAndWhiteTiles);
        UnusedNonBWTiles = AllUnusedTiles.Where(t => !wild.Contains(t)).ToList();
        AllTilesUI = new List<TileUI>(allTilesUI ?? new List<TileUI>());
    }

    public void InitializeAvailableTilesForBoard()
    {
        var config = GameModeConfig.Required;
        AddTiles(GetRandomBlackAndWhiteTiles(config.AvailableBlackAndWhiteTiles));
        AddTiles(GetRandomNonBWTiles(config.AvailableNonBWTiles));
    }

    // --- Drawing from the pool ---

    /// <summary>Takes up to <paramref name="numberOfTiles"/> random coloured tiles out of the pool, in drawing order.</summary>
    public List<GameObject> GetRandomNonBWTiles(int numberOfTiles)
    {
        var taken = new List<GameObject>();
        int k = Math.Min(numberOfTiles, UnusedNonBWTiles.Count);
        for (int i = 0; i < k; i++) taken.Add(TakeRandom(UnusedNonBWTiles));
        return taken;
    }

    /// <summary>Random wild tiles out of the pool; asked for only while the pool holds every wild tile.</summary>
    public List<GameObject> GetRandomBlackAndWhiteTiles(int numberOfTiles)
    {
        var taken = new List<GameObject>();
        // Capped all the same: asking for more wild tiles than there are must not fail.
        for (int i = 0; i < numberOfTiles && UnusedBlackAndWhiteTiles.Count > 0; i++) taken.Add(TakeRandom(UnusedBlackAndWhiteTiles));
        return taken;
    }

    public List<GameObject> GetAnyRandomTiles(int numberOfTiles)
    {
        var taken = new List<GameObject>();
        for (int i = 0; i < numberOfTiles && AllUnusedTiles.Count > 0; i++) taken.Add(TakeRandom(AllUnusedTiles));
        return taken;
    }

    private GameObject TakeRandom(List<GameObject> from)
    {
        var tile = from[world.Random.Range(0, from.Count)];
        UpdateLists_RemoveTile(tile);
        return tile;
    }

    // --- The hand's buttons ---

    /// <summary>Deals tiles into the hand: one button each, in list order.</summary>
    public void AddTiles(List<GameObject> tiles)
    {
        foreach (var tile in tiles) AddTile(tile);
    }

    /// <summary>A new last hand button for a tile the caller has already taken out of the pool.</summary>
    public void AddTile(GameObject tile)
    {
        if (TileUIDoublePrefab is null || AvailableTilesContentPanel is null)
        {
            world.Log.Error("The hand has no button template or area; the tile is not shown.");
            return;
        }
        var button = Instantiate(TileUIDoublePrefab, AvailableTilesContentPanel.transform);
        button.name = "Hand " + tile.name;
        var script = button.GetComponent<AvailableTile>()!;
        script.TilePrefab = tile;
        button.SetActive(true);
        if (IsWild(tile)) CurrentlyAvailableBWTilesUI.Add(script);
        else CurrentlyAvailableNonBWTilesUI.Add(script);
        ResizeUseableTilesContent();
    }

    /// <summary>The hand's area changes size with the window: its buttons are sized to it again.</summary>
    public void RefitButtonsToArea()
    {
        InitializedDynamicResizingVars();
        ResizeUseableTilesContent();
    }

    /// <summary>
    /// Makes the buttons as large as lets all of them fill the hand's area; once that would make them smaller
    /// than readable, the pager shows them a page at a time instead.
    /// </summary>
    public void ResizeUseableTilesContent()
    {
        if (Pager is not null)
        {
            Pager.Refresh();
            return;
        }
        int n = CurrentlyAvailableBWTilesUI.Count + CurrentlyAvailableNonBWTilesUI.Count;
        if (n <= 0 || GLG is null) return;
        float cell = GetTheSizeForEachObject(n);
        GLG.cellSize = new Vector2(cell, cell);
    }

    /// <summary>The side of square cells that lets <paramref name="totalObjects"/> of them fill the hand's area.</summary>
    public float GetTheSizeForEachObject(int totalObjects) =>
        totalArea <= 0f ? 0f : HandPageLayout.CellFor(contentWidth, contentHeight, totalObjects);

    public void SetCurrentlySelectedTile(AvailableTile tile)
    {
        if (ReferenceEquals(CurrentlySelectedAvailableTileScript, tile)) return;
        CurrentlySelectedAvailableTileScript?.SetOnSelectedImageVisibility(false);
        CurrentlySelectedAvailableTileScript = tile;
        tile.SetOnSelectedImageVisibility(true);
    }

    public void UpdateLists_RemoveUIButtonTile(AvailableTile button)
    {
        if (button.TilePrefab is { } tile && IsWild(tile)) CurrentlyAvailableBWTilesUI.Remove(button);
        else CurrentlyAvailableNonBWTilesUI.Remove(button);
    }

    // A button leaving the hand: hidden at once so this frame's layout closes the gap, destroyed at the frame's end.
    // If it was selected, nothing stays selected: its tile must not be laid from the pool.
    private void RetireButton(AvailableTile button)
    {
        if (ReferenceEquals(CurrentlySelectedAvailableTileScript, button))
        {
            CurrentlySelectedAvailableTileScript = null;
            var placement = TilePlacementMgr.Required;
            if (ReferenceEquals(placement.SelectedTile, button.TilePrefab))
            {
                placement.SelectedTile = null;
                placement.SelectedTileUI = null;
            }
        }
        button.IsLeaving = true;
        button.gameObject.SetActive(false);
        Destroy(button.gameObject);
        // The buttons after it move up, possibly onto the page shown; the page may now be past the last one.
        Pager?.Refresh();
    }

    // --- Placement, undo, swap ---

    public void HandleRightlyPlacedTile(bool isShapeAMatch)
    {
        successfulMovesAfterlastSwap++;
        DeletedCurrentlySelectedTileUI();
        int k = isShapeAMatch ? 2 : 1;
        ExtraTileAddedPerCorrectTileMatch.Push(k);
        if (GameModeConfig.Required.IsBiasedTilesOn)
        {
            if (isShapeAMatch) AddTiles(GetRandomNonBWTiles(1));
            AddABaisedTile();
        }
        else AddTiles(GetRandomNonBWTiles(k));
    }

    public void DeletedCurrentlySelectedTileUI()
    {
        var selected = CurrentlySelectedAvailableTileScript;
        if (selected is null || selected.TilePrefab is null) return;
        CorrectlyPlacedTilesInOrder.Push(selected.TilePrefab);
        UpdateLists_RemoveUIButtonTile(selected);
        RetireButton(selected);
    }

    public void UndoPreviousStep()
    {
        if (CorrectlyPlacedTilesInOrder.Count == 0) return;
        int k = ExtraTileAddedPerCorrectTileMatch.Count > 0 ? ExtraTileAddedPerCorrectTileMatch.Pop() : 1;
        for (int i = 0; i < k && CurrentlyAvailableNonBWTilesUI.Count > 0; i++)
        {
            var newest = CurrentlyAvailableNonBWTilesUI[^1];
            CurrentlyAvailableNonBWTilesUI.RemoveAt(CurrentlyAvailableNonBWTilesUI.Count - 1);
            if (newest.TilePrefab is { } tile) UpdateLists_AddTile(tile);
            RetireButton(newest);
        }
        AddTile(CorrectlyPlacedTilesInOrder.Pop());
    }

    public void HandleSwapButtonClick()
    {
        SwapCurrentAvailableTiles();
        successfulMovesAfterlastSwap = 0;
        SwapsUsed++;
        var config = GameModeConfig.Required;
        if (config.TotalAvailableSwaps > 0)
        {
            config.TotalAvailableSwaps--;
            config.SaveSwapsToDisk();
        }
        TilePickerMgr.Required.ResetAll();
    }

    /// <summary>Returns the coloured hand tiles to the pool and deals as many again, one of them biased.</summary>
    public void SwapCurrentAvailableTiles()
    {
        int m = CurrentlyAvailableNonBWTilesUI.Count;
        foreach (var button in CurrentlyAvailableNonBWTilesUI)
        {
            if (button.TilePrefab is { } tile) UpdateLists_AddTile(tile);
            RetireButton(button);
        }
        CurrentlyAvailableNonBWTilesUI.Clear();
        AddABaisedTile();
        AddTiles(GetRandomNonBWTiles(m - 1));
    }

    /// <summary>Swaps one coloured hand tile for a random one.</summary>
    public void SwapTile(AvailableTile button)
    {
        if (button.TilePrefab is not { } tile || IsWild(tile)) return;
        UpdateLists_AddTile(tile);
        UpdateLists_RemoveUIButtonTile(button);
        RetireButton(button);
        AddTiles(GetRandomNonBWTiles(1));
    }

    public bool isSwapAllowed()
    {
        int needed = GameModeConfig.Required.SuccessfulMovesBeforeSwap;
        if (successfulMovesAfterlastSwap >= needed) return true;
        world.Log.Info(needed + " successful moves have to be made before swaping tiles", about: "the swap is refused");
        world.Log.Info(needed - successfulMovesAfterlastSwap + " moves left before activating swap again!");
        return false;
    }

    // --- Tiles by id ---

    /// <summary>Puts the pool tile with this id into the hand (a tile chosen in the picker).</summary>
    public void AddTileByID(int id)
    {
        var tile = GetUnusedTileByID(id);
        if (tile is null) return;
        UpdateLists_RemoveTile(tile);
        AddTile(tile);
    }

    public GameObject? GetUnusedTileByID(int id)
    {
        var tile = AllUnusedTiles.FirstOrDefault(t => Id(t) == id);
        if (tile is null) world.Log.Error("NO tile with the id " + id + " exists", about: "among the tiles not yet dealt");
        return tile;
    }

    /// <summary>The all-tiles list's entry for a tile id, or null.</summary>
    public TileUI? GetTileUIByID(int id)
    {
        var entry = AllTilesUI.FirstOrDefault(ui => ui.TileInfo?.TileID == id);
        if (entry is null) world.Log.Error("NO tileUI with the id " + id + " exists", about: "in the all-tiles list");
        return entry;
    }

    public void UpdateAvailableTilesUIColors()
    {
        if (AvailableTilesContentPanel is null) return;
        foreach (var child in AvailableTilesContentPanel.transform.children)
            child.gameObject.GetComponent<AvailableTile>()?.UpdateColors();
    }

    // --- Pool bookkeeping ---

    /// <summary>A tile leaves the pool (and its clone leaves the biased lists at the same index).</summary>
    public void UpdateLists_RemoveTile(GameObject tile)
    {
        AllUnusedTiles.Remove(tile);
        int id = Id(tile);
        GetTileUIByID(id)?.DeActivateThis();
        TilePickerMgr.Required.DeactivateTileUI(id);
        if (IsWild(tile))
        {
            UnusedBlackAndWhiteTiles.Remove(tile);
            return;
        }
        int i = UnusedNonBWTiles.IndexOf(tile);
        if (i < 0) return;
        UnusedNonBWTiles.RemoveAt(i);
        // The clone list is filled with the clone deck; before that it is empty and has nothing to move.
        if (i < AllUnusedTilesForFindingBiasedTiles.Count)
        {
            RemovedTilesFromBaised.Add(AllUnusedTilesForFindingBiasedTiles[i]);
            AllUnusedTilesForFindingBiasedTiles.RemoveAt(i);
        }
    }

    /// <summary>A tile returns to the pool, appended at the end of the lists.</summary>
    public void UpdateLists_AddTile(GameObject tile)
    {
        AllUnusedTiles.Add(tile);
        int id = Id(tile);
        GetTileUIByID(id)?.ReActivateThis();
        TilePickerMgr.Required.ActivateTileUI(id);
        if (IsWild(tile)) UnusedBlackAndWhiteTiles.Add(tile);
        else
        {
            UnusedNonBWTiles.Add(tile);
            UpdateList_AddTileForBiased(id);
        }
    }

    private static bool IsWild(GameObject tile) => tile.GetComponent<ArtTile>()?.TileInfo.isBalckAndWhite ?? false;

    private static int Id(GameObject tile) => tile.GetComponent<ArtTile>()?.TileInfo.TileID ?? -1;
}
