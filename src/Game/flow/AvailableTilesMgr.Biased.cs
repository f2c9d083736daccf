using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Routines;
using Tessera.Game.Core;

namespace Tessera.Game.Flow;

/// <summary>Biased dealing: a tile known to fit an empty cell next to the laid tiles.</summary>
public sealed partial class AvailableTilesMgr
{
    public const string NoBiasedTileFitsLine =
        "**********************NO tile can be placed in that position**********************************";
    public const string NothingPlaceableLine = "Any of the tiles cannot be placed at this position, Game Over.";
    public const string RotatedRetryLine = "Applying Rotaion To find a biased placeable tile";

    /// <summary>Tests of one search: unturned, then three quarter turns.</summary>
    public const int BiasedSearchAttempts = 4;

    /// <summary>A biased search dealt this pool tile because its clone fitted this cell.</summary>
    public event Action<GameObject, GameBoardTile>? BiasedTileDealt;

    // Searches share the probe and the clone deck, so a request made while one runs waits its turn.
    private readonly Queue<GameBoardTile> _pendingBiasedSearches = new();
    private Routine? _biasedSearches;

    /// <summary>True while a search has the probe or the clone deck out on the board.</summary>
    public bool IsBiasedSearchRunning => _biasedSearches is { IsDone: false };

    /// <summary>Prepares the clone deck: waits one physics step, then fits every clone to the cells.</summary>
    public IEnumerator ModifyAllTilesCloneForBaisedTilesAlgrthm(GameObject? TileDeckClone)
    {
        yield return WaitForPhysicsStep.Instance;
        TilesBundleForFindingBiasedTiles = TileDeckClone;
        if (TileDeckClone is null) yield break;
        var placement = TilePlacementMgr.Required;
        foreach (var child in TileDeckClone.transform.children)
        {
            placement.AdjustTileScaleToFitBoard(child.gameObject);
            if (child.gameObject.GetComponent<ArtTile>() is { } clone) AllUnusedTilesForFindingBiasedTiles.Add(clone);
        }
    }

    /// <summary>Deals one tile that fits an empty cell next to a laid tile, or a random coloured one when no cell is free.</summary>
    public void AddABaisedTile()
    {
        var cell = TilePlacementMgr.Required.GetRamdomUnfilledGameBoardTile();
        if (cell is null)
        {
            AddTiles(GetRandomNonBWTiles(1));
            return;
        }
        _pendingBiasedSearches.Enqueue(cell);
        if (!IsBiasedSearchRunning) _biasedSearches = StartRoutine(RunBiasedSearches());
    }

    private IEnumerator RunBiasedSearches()
    {
        while (_pendingBiasedSearches.Count > 0)
        {
            var cell = _pendingBiasedSearches.Dequeue();
            if (cell.IsDestroyed) continue;
            // The board may have changed while the request waited: a filled cell is chosen again.
            if (cell.isATilePlacedAtThisPosition)
            {
                var other = TilePlacementMgr.Required.GetRamdomUnfilledGameBoardTile();
                if (other is null)
                {
                    AddTiles(GetRandomNonBWTiles(1));
                    continue;
                }
                cell = other;
            }
            yield return AddRandomBiasedTile(cell);
        }
    }

    /// <summary>
    /// One search: the probe finds the colour most common around the cell, the coloured pool tiles showing it
    /// are laid on the cell as clones for one physics step, and one of those whose every touching side is
    /// legal is dealt. With none, the clones are turned a quarter at a time and tested again.
    /// </summary>
    public IEnumerator AddRandomBiasedTile(GameBoardTile randomUnfilledBoardTile)
    {
        var probeObject = GameMgr.Required.NeighbouringColorsChecker;
        var probe = probeObject?.GetComponent<NeighboursColorChecker>();
        var bundle = TilesBundleForFindingBiasedTiles?.transform;
        if (probeObject is null || probe is null || bundle is null) yield break;

        probeObject.transform.position = randomUnfilledBoardTile.GetWorldPosition();
        probe.ResetAll();
        yield return WaitForPhysicsStep.Instance;

        probeObject.transform.position = GameMgr.ProbeParkingPosition;
        var colour = probe.GetThePlaceableColor();
        if (colour is not { } wanted) yield break;

        // Only clones of pool tiles can be dealt, so only they are laid; each turned test lays the same ones again.
        var candidates = new List<ArtTile>();
        foreach (var clone in AllUnusedTilesForFindingBiasedTiles)
            if (ColorEquality.AreEqual(clone.TileInfo.Background.Color, wanted) || ColorEquality.AreEqual(clone.TileInfo.Foreground.Color, wanted))
                candidates.Add(clone);
        var chosen = new HashSet<ArtTile>(candidates);
        foreach (var child in bundle.children)
            if (child.gameObject.GetComponent<ArtTile>() is { } clone && !chosen.Contains(clone)) child.gameObject.SetActive(false);

        var bundlePosition = bundle.position;
        bundle.position = randomUnfilledBoardTile.GetWorldPosition();
        bundle.localRotation = 0f;
        var placeable = new List<int>();
        int attempts = 0;
        try
        {
            while (true)
            {
                LayCandidates(candidates);
                yield return WaitForPhysicsStep.Instance;

                for (int i = 0; i < AllUnusedTilesForFindingBiasedTiles.Count; i++)
                {
                    var clone = AllUnusedTilesForFindingBiasedTiles[i];
                    if (clone.gameObject.activeSelf && clone.CanPlaceMeAtCurLocation()) placeable.Add(i);
                }
                PutAwayClones(bundle);

                if (placeable.Count > 0)
                {
                    int r = placeable[world.Random.Range(0, placeable.Count)];
                    var tile = UnusedNonBWTiles[r];
                    AddTile(tile);
                    UpdateLists_RemoveTile(tile);
                    BiasedTileDealt?.Invoke(tile, randomUnfilledBoardTile);
                    yield break;
                }

                attempts++;
                if (attempts >= BiasedSearchAttempts)
                {
                    world.Log.Info(NoBiasedTileFitsLine, about: $"dealing for {At(randomUnfilledBoardTile)}: no tile left in the pool fits it, however turned");
                    HandleUnPlaceableBoardTile();
                    yield break;
                }
                world.Log.Info(RotatedRetryLine, about: $"dealing for {At(randomUnfilledBoardTile)}: no tile fits it as it is, so the tiles are tried turned a quarter more");
                bundle.localRotation += 90f;
            }
        }
        finally
        {
            // Also when the search is cut short: the clone deck goes back to its own place, unturned.
            bundle.position = bundlePosition;
            bundle.localRotation = 0f;
        }
    }

    /// <summary>A returning tile's clone joins the end of the biased list again, matching the tile's place in the pool.</summary>
    public void UpdateList_AddTileForBiased(int id)
    {
        int k = RemovedTilesFromBaised.FindIndex(clone => clone.TileInfo.TileID == id);
        if (k < 0) return;
        AllUnusedTilesForFindingBiasedTiles.Add(RemovedTilesFromBaised[k]);
        RemovedTilesFromBaised.RemoveAt(k);
    }

    /// <summary>Nothing fits the cell: a held wild tile can fill it, so a random coloured tile is dealt; else nothing.</summary>
    public void HandleUnPlaceableBoardTile()
    {
        if (CurrentlyAvailableBWTilesUI.Count > 0)
        {
            AddTiles(GetRandomNonBWTiles(1));
            return;
        }
        world.Log.Info(NothingPlaceableLine, about: "the hand gets no tile for that cell, and the game goes on");
    }

    private static string At(GameBoardTile cell) => $"the free cell at row {cell.Row + 1}, column {cell.Column + 1}";

    // Fitted again on every search: the window may have changed shape since the deck was prepared.
    private static void LayCandidates(List<ArtTile> candidates)
    {
        var scale = TilePlacementMgr.Required.GetTileScaleValueForBaord();
        foreach (var clone in candidates)
        {
            if (scale is { } fitted) clone.transform.localScale = fitted;
            clone.gameObject.SetActive(true);
        }
    }

    private static void PutAwayClones(Tessera.Engine.Core.Transform bundle)
    {
        foreach (var child in bundle.children)
        {
            child.gameObject.GetComponent<ArtTile>()?.ResetTriggers();
            child.gameObject.SetActive(false);
        }
    }
}
