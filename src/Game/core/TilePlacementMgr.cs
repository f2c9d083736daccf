using System.Collections;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Physics;
using Tessera.Engine.Routines;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Ui;

namespace Tessera.Game.Core;

/// <summary>Lays tiles on the board: the start-cell tile, the player's placements and their undo.</summary>
public sealed partial class TilePlacementMgr : Controller<TilePlacementMgr>
{
    /// <summary>Where a new clone waits before it is laid: far from the board, the decks and the probe.</summary>
    public static readonly Vector3 StagingPosition = new(1000f, 1000f, 1000f);

    /// <summary>The deck tile selected in the hand, or none.</summary>
    public GameObject? SelectedTile;

    /// <summary>The hand button of the selected tile: its z rotation is the turn the tile is laid with.</summary>
    public TileUI? SelectedTileUI;

    /// <summary>The tiles the player laid, in the order laid; the start-cell tile is not among them.</summary>
    public List<GameObject> SuccessfullyPlacedTiles = new();

    /// <summary>The local scale that makes a deck tile cover one cell; empty until the first fit.</summary>
    public Vector3? tileScaleForBoard;

    /// <summary>Raised after a shape match has scored its point, with the cell it was made on.</summary>
    public event Action<GameBoardTile>? ShapeMatched;

    public int _shapeMatchesCounter;
    public int _shapeMatchesToReceiveCoin = 10;

    // What each laid tile earned, so its undo takes back exactly that.
    private readonly Dictionary<GameObject, PlacementEarnings> _earnings = new();

    private GameObject? _boardCenterTile;
    private Routine? _placement;
    private GameObject? _tileBeingPlaced;
    private GameBoardTile? _cellBeingPlacedOn;
    private bool _judging;
    private GameBoardTile? _heldCell;
    private GameObject? _heldCellTile;

    /// <summary>True while a tile is being laid and judged, or shown rejected.</summary>
    public bool IsPlacementRunning => _placement is { IsDone: false };

    /// <summary>
    /// True from the moment a tile is laid until its sensors have judged it. Only then must the hand, undo and
    /// swap wait: the outcome decides which button leaves the hand.
    /// </summary>
    public bool IsJudgingPlacement => IsPlacementRunning && _judging;

    /// <summary>True while a rejected tile lies on its cell for its time; the player may go on meanwhile.</summary>
    public bool IsShowingRejectedTile => IsPlacementRunning && !_judging;

    /// <summary>A cell tapped while the board was busy, laid on as soon as it is free again.</summary>
    public GameBoardTile? HeldCell => _heldCell;

    public void UpdateSelectedTile(TileUI tileUI)
    {
        SelectedTileUI = tileUI;
        SelectedTile = tileUI.TileObject;
    }

    /// <summary>A tap on an empty cell next to a laid tile asks for the selected tile to be laid there.</summary>
    public void IntialiazeTilePlacement(GameBoardTile gameBoardTileScript)
    {
        // One placement at a time: a failed placement keeps the selection, so a second tap while the first is
        // still being judged would lay the same tile twice, and two tiles waiting on one staging point would meet.
        // The clone deck of a running biased search lies on an empty cell: a tile laid now could meet it.
        // Either way the tap is held, the latest one winning, and carried out once the board is free, for the
        // tile selected when it was made.
        if (IsPlacementRunning || AvailableTilesMgr.Required.IsBiasedSearchRunning)
        {
            _heldCell = gameBoardTileScript;
            _heldCellTile = SelectedTile;
            return;
        }
        if (SelectedTile is null)
        {
            world.Log.Info("Sorry no tile has been selected to place", about: $"a tap on the cell at row {gameBoardTileScript.Row + 1}, column {gameBoardTileScript.Column + 1}");
            GameBoardMgr.Required.RefuseCellTap(gameBoardTileScript, CellTapRefusal.NoTileSelected);
            return;
        }
        var tile = Instantiate(SelectedTile, GameMgr.Required.PlacedTilesParent?.transform);
        tile.transform.position = StagingPosition;
        tile.transform.localRotation = SelectedTileUI?.transform.localRotation ?? 0f;
        _placement = StartRoutine(PlaceTile(tile, gameBoardTileScript));
    }

    /// <summary>Lays a tile on a cell, lets its sensors meet the neighbours for one physics step, then keeps or drops it.</summary>
    public IEnumerator PlaceTile(GameObject tile, GameBoardTile gameBoardTileScript)
    {
        var cell = gameBoardTileScript;
        var art = tile.GetComponent<ArtTile>();
        if (art is null)
        {
            world.Log.Error($"'{tile.name}' is not a tile and cannot be laid.");
            Destroy(tile);
            yield break;
        }
        cell.SwitchGameBoardButton(false);
        AdjustTileScaleToFitBoard(tile);
        art.IsArtTilePlacedOnBoard = true;
        tile.transform.position = cell.GetWorldPosition();
        _tileBeingPlaced = tile;
        _cellBeingPlacedOn = cell;
        _judging = true;
        try
        {
            yield return WaitForPhysicsStep.Instance;
            _judging = false;

            if (!art.IsTilePlaceable())
            {
                // From here on the tile is only a picture: the probe, the clone deck and the next placement
                // must not meet it while the player goes on.
                foreach (var box in tile.GetComponentsInChildren<BoxTrigger2D>()) box.enabled = false;
                SoundMgr.Required.PlayUnsuccessfullPlacementAudioClip();
                // The failing sides' markers show on the cell for a moment; the selection stays for another try.
                yield return new WaitForSeconds(GameModeConfig.Required.UnplacableTileAnimationTime);
                Destroy(tile);
                yield break;
            }

            bool shape = art.IsShapeAMatch();
            SuccessfullyPlacedTiles.Add(tile);
            art.UpdateTilePlacedAt(cell);
            AvailableTilesMgr.Required.HandleRightlyPlacedTile(shape);
            SelectedTile = null;
            var earned = new PlacementEarnings(shape, _shapeMatchesCounter);
            if (cell.AreAll4SidesNonWildTilesFilled())
            {
                world.Log.Info("Filled a tile with all 4 neighbours occupied", about: $"the cell at row {cell.Row + 1}, column {cell.Column + 1} is closed in by coloured tiles: a coin reward");
                CoinMgr.Required.HandleCoinReceivableEvent(0);
                earned.ClosedACell = true;
            }
            if (shape)
            {
                _shapeMatchesCounter++;
                GameMgr.Required.Points++;
                if (_shapeMatchesCounter >= _shapeMatchesToReceiveCoin)
                {
                    CoinMgr.Required.HandleCoinReceivableEvent(1);
                    _shapeMatchesCounter = 0;
                    earned.EarnedTheTenthMatchAward = true;
                }
                SoundMgr.Required.PlayShapeMatchAudioClip();
                ShapeMatched?.Invoke(cell);
            }
            else SoundMgr.Required.PlaySuccessfullPlacementAudioClip();
            _earnings[tile] = earned;
            GameMgr.Required.CheckForGameOver();
        }
        finally
        {
            // Also when a step throws: the cell must not stay dead.
            _judging = false;
            _tileBeingPlaced = null;
            _cellBeingPlacedOn = null;
            cell.SwitchGameBoardButton(true);
        }
    }

    /// <summary>
    /// Lays one random coloured tile on the start cell. It is not judged and not marked as on the board (its
    /// sensors never react, while tiles laid next to it still meet its edges); it earns nothing and is never undone.
    /// </summary>
    public IEnumerator PlaceATileAtBoardCenter()
    {
        var picked = AvailableTilesMgr.Required.GetRandomNonBWTiles(1);
        if (picked.Count == 0)
        {
            world.Log.Error("No coloured tile is left for the start cell.");
            yield break;
        }
        var tile = Instantiate(picked[0], GameMgr.Required.PlacedTilesParent?.transform);
        tile.transform.localRotation = 0f;
        // Parked until laid: the clone keeps its deck offset, which may lie in the camera's view.
        tile.transform.position = StagingPosition;
        _boardCenterTile = tile;

        // By the end of the frame the board's layout has run, so the start cell's place on screen is known.
        yield return WaitForEndOfFrame.Instance;

        var cell = GameBoardMgr.Required.GetBoardMidTile()?.GetComponent<GameBoardTile>();
        var art = tile.GetComponent<ArtTile>();
        if (cell is null || art is null)
        {
            world.Log.Error("The start tile has no start cell to lie on.");
            yield break;
        }
        AdjustTileScaleToFitBoard(tile);
        tile.transform.position = cell.GetWorldPosition();
        art.UpdateTilePlacedAt(cell);
        cell.UpdateBoardTile(true, art);

        int id = art.TileInfo.TileID;
        AvailableTilesMgr.Required.GetTileUIByID(id)?.DeActivateThis();
        TilePickerMgr.Required.DeactivateTileUI(id);
    }

    public void AdjustTileScaleToFitBoard(GameObject? target)
    {
        if (target is null) return;
        if (tileScaleForBoard is null && TryFit(target, out var scale)) tileScaleForBoard = scale;
        if (tileScaleForBoard is { } fitted) target.transform.localScale = fitted;
    }

    /// <summary>The local scale that makes the tile's largest sprite one cell wide and high.</summary>
    public Vector3 GetTileScaleToFitBoardTile(GameObject tile) =>
        TryFit(tile, out var scale) ? scale : tile.transform.localScale;

    public Vector3 GetTileScaleValueForBaord() => tileScaleForBoard ?? Vector3.One;

    /// <summary>
    /// An empty cell next to a tile the player laid, for the biased dealing: a laid tile is drawn at random and
    /// its first empty neighbour answers; a tile without one is dropped and another drawn. The start tile is
    /// never a candidate, so while it lies alone the answer is none.
    /// </summary>
    public GameBoardTile? GetRamdomUnfilledGameBoardTile()
    {
        var candidates = new List<GameObject>(SuccessfullyPlacedTiles);
        while (candidates.Count > 0)
        {
            int i = world.Random.Range(0, candidates.Count);
            var cell = candidates[i].GetComponent<ArtTile>()?.itsGameBoardTileScript;
            if (cell?.GetAnUnfilledNeighbourTile() is { } empty) return empty;
            candidates.RemoveAt(i);
        }
        world.Log.Info("No Placable spots on the game board, is Game Over??", about: "no free cell lies beside a tile the player laid, so the hand gets a tile at random");
        return null;
    }

    /// <summary>Tiles laid by the player in this game; the start-cell tile is not counted.</summary>
    public int GetTotalNumberOfPlacedTiles() => SuccessfullyPlacedTiles.Count;

    /// <summary>
    /// Takes the tile laid last off the board, and with it what that placement earned: its shape-match point, its
    /// step toward the tenth-match award (and that award if it paid it) and the award for a cell it closed.
    /// Otherwise laying, undoing and laying the same tile again would earn points and coins without end.
    /// </summary>
    public void RemovePrevioslyPlacedTile()
    {
        if (SuccessfullyPlacedTiles.Count == 0) return;
        var last = SuccessfullyPlacedTiles[^1];
        SuccessfullyPlacedTiles.RemoveAt(SuccessfullyPlacedTiles.Count - 1);
        if (_earnings.Remove(last, out var earned)) TakeBack(earned);
        last.GetComponent<ArtTile>()?.DetachThisFromBoard();
        Destroy(last);
    }

    private void TakeBack(PlacementEarnings earned)
    {
        var coins = CoinMgr.Required;
        if (earned.ClosedACell) coins.TakeBackCoinReceivableEvent(0);
        if (!earned.ShapeMatch) return;
        var game = GameMgr.Required;
        game.Points = Math.Max(0, game.Points - 1);
        _shapeMatchesCounter = earned.ShapeMatchesBefore;
        if (earned.EarnedTheTenthMatchAward) coins.TakeBackCoinReceivableEvent(1);
    }

    /// <summary>What one placement earned: whether it was a shape match, the count before it, and its awards.</summary>
    private sealed class PlacementEarnings(bool shapeMatch, int shapeMatchesBefore)
    {
        public bool ShapeMatch { get; } = shapeMatch;
        public int ShapeMatchesBefore { get; } = shapeMatchesBefore;
        public bool ClosedACell { get; set; }
        public bool EarnedTheTenthMatchAward { get; set; }
    }

    public void DestroyAll() { }

    /// <summary>The player turned away from the board (a screen or the pop-up opened): a held cell tap is not carried out.</summary>
    public void LetGoOfHeldCellTap()
    {
        _heldCell = null;
        _heldCellTile = null;
    }

    // A held tap is carried out as if made now: the cell may have been filled, or lost its neighbour, meanwhile.
    // A tile chosen since was not chosen for that cell, so then the tap is let go.
    protected override void Update()
    {
        if (_heldCell is not { } cell || IsPlacementRunning || AvailableTilesMgr.Required.IsBiasedSearchRunning) return;
        var tile = _heldCellTile;
        _heldCell = null;
        _heldCellTile = null;
        if (!ReferenceEquals(tile, SelectedTile)) return;
        if (cell.IsAlive) cell.HandleButtonClick();
    }

    /// <summary>
    /// Fits the laid tiles, a tile being judged, the probe and the clone deck to the cells again after they were resized. Each
    /// tile keeps its size relative to its cell, so a tile the game-over animation has shrunk stays shrunk.
    /// </summary>
    public void RefitToCells()
    {
        if (tileScaleForBoard is not { } old) return;
        var game = GameMgr.Required;
        // Deck tiles keep their own scale, which is what a fit starts from; a laid tile already carries the old fit.
        var unfitted = game.AllTheGeneratedTiles.FirstOrDefault(t => t.IsAlive);
        if (unfitted is null || !TryFit(unfitted, out var scale)) return;
        tileScaleForBoard = scale;
        foreach (var tile in LaidTiles())
        {
            var cell = tile.GetComponent<ArtTile>()?.itsGameBoardTileScript;
            Refit(tile, old, scale);
            if (cell is not null) tile.transform.position = cell.GetWorldPosition();
        }
        if (_tileBeingPlaced is { IsAlive: true } placing && _cellBeingPlacedOn is { } target)
        {
            Refit(placing, old, scale);
            placing.transform.position = target.GetWorldPosition();
        }
        // The probe and the biased dealing's clones are laid on cells as well, always at the fit.
        if (game.NeighbouringColorsChecker is { IsAlive: true } probe) probe.transform.localScale = scale;
        if (game.TileDeckCloneParent is { IsAlive: true } clones)
            foreach (var clone in clones.transform.children) clone.localScale = scale;
    }

    private static void Refit(GameObject tile, Vector3 oldFit, Vector3 newFit)
    {
        float relative = oldFit.X != 0f ? tile.transform.localScale.X / oldFit.X : 1f;
        tile.transform.localScale = newFit * relative;
    }

    private IEnumerable<GameObject> LaidTiles()
    {
        if (_boardCenterTile is { IsAlive: true } first && first.GetComponent<ArtTile>()?.itsGameBoardTileScript is not null)
            yield return first;
        foreach (var tile in SuccessfullyPlacedTiles)
            if (tile.IsAlive) yield return tile;
    }

    private bool TryFit(GameObject tile, out Vector3 scale)
    {
        scale = tile.transform.localScale;
        float side = GameBoardMgr.Required.GetBoardTileSize();
        float width = 0f, height = 0f;
        foreach (var renderer in tile.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (renderer.sprite is null) continue;
            width = MathF.Max(width, renderer.sprite.size.X);
            height = MathF.Max(height, renderer.sprite.size.Y);
        }
        if (width <= 0f || height <= 0f || side <= 0f)
        {
            world.Log.Error($"'{tile.name}' cannot be fitted to a cell: sprite size {width} x {height}, cell side {side}.");
            return false;
        }
        scale = new Vector3(side / width * scale.X, side / height * scale.Y, scale.Z);
        return true;
    }
}
