using Tessera.Engine.Core;
using Tessera.Game.Core;
using Tessera.Game.Flow;

namespace Tessera.Game.Ui;

/// <summary>
/// "Show where it fits": while a hand tile is selected, marks the empty cells where it fits as it is turned now,
/// and fainter those where it fits only after turning. The answers come from the placement's own side rule
/// (<see cref="PlacementFinder"/>), worked out again only when the tile, its turn or the board has changed.
/// </summary>
public sealed class FitHints : Controller<FitHints>
{
    /// <summary>The hint cloned over a cell's face the first time one shows there; set by the scene.</summary>
    public FitHintMark? HintTemplate;

    private readonly Dictionary<GameBoardTile, FitHintMark> _marks = new();
    private int? _look;
    private bool _anyShown;

    /// <summary>The hint a cell shows; none where no hint shows.</summary>
    public FitHintMark.Kind HintAt(GameBoardTile cell) => _marks.TryGetValue(cell, out var mark) && mark.IsAlive ? mark.Shown : FitHintMark.Kind.None;

    /// <summary>How often the hints were worked out, for tests that check they are not worked out every frame.</summary>
    public int Refreshes { get; private set; }

    // After the frame's taps, turns and placements, so the hints show the state the frame ends with.
    protected override void LateUpdate()
    {
        if (!IsRegisteredInstance) return;
        var placement = TilePlacementMgr.Required;
        var hand = AvailableTilesMgr.Required;
        var board = GameBoardMgr.Required;
        var selected = hand.CurrentlySelectedAvailableTileScript;
        var tile = placement.SelectedTile?.GetComponent<ArtTile>();
        bool show = PlaySettings.Of(world).ShowWhereItFits && tile is not null
                    && selected is { IsAlive: true, IsLeaving: false } && ReferenceEquals(selected.TilePrefab, placement.SelectedTile)
                    // The game-over animation hides the board; its tiles are not at their laid size then.
                    && board.GameBoardPanel is { gameObject.activeInHierarchy: true };
        if (!show)
        {
            HideAll(board);
            return;
        }
        // A tile being judged or a deal on its way may change the answer: the last hints stay until they are done.
        if (placement.IsJudgingPlacement || hand.IsBiasedSearchRunning) return;
        int look = Look(placement, board, tile!, selected!.QuarterTurns);
        if (look == _look) return;
        _look = look;
        Refresh(board, tile!, selected.QuarterTurns, placement.GetTileScaleValueForBaord());
    }

    private void Refresh(GameBoardMgr board, ArtTile tile, int quarterTurns, System.Numerics.Vector3 fittedScale)
    {
        Refreshes++;
        var cells = board.GameBoardTilesMatrix.Cast<GameBoardTile>().ToList();
        var turns = PlacementFinder.TurnsThatFit(tile, cells, fittedScale);
        for (int i = 0; i < cells.Count; i++)
        {
            var kind = (turns[i] & (1 << quarterTurns)) != 0 ? FitHintMark.Kind.FitsAsTurned
                : turns[i] != 0 ? FitHintMark.Kind.FitsOnceTurned
                : FitHintMark.Kind.None;
            if (kind != FitHintMark.Kind.None || _marks.ContainsKey(cells[i])) MarkOf(cells[i])?.Show(kind);
        }
        _anyShown = true;
    }

    private void HideAll(GameBoardMgr board)
    {
        _look = null;
        if (!_anyShown) return;
        _anyShown = false;
        foreach (var mark in _marks.Values)
            if (mark.IsAlive) mark.Show(FitHintMark.Kind.None);
    }

    private FitHintMark? MarkOf(GameBoardTile cell)
    {
        if (_marks.TryGetValue(cell, out var mark) && mark.IsAlive) return mark;
        if (HintTemplate is null) return null;
        // Last among the cell's children, over its face; it fills the cell as the template fills its holder.
        var copy = Instantiate(HintTemplate.gameObject, cell.transform);
        return _marks[cell] = copy.GetComponent<FitHintMark>()!;
    }

    // A fingerprint of everything the hints depend on: the tile and its turn, what lies on the board and where
    // (the cells' size moves the sensors), and the palette, which the side rule compares.
    private static int Look(TilePlacementMgr placement, GameBoardMgr board, ArtTile tile, int quarterTurns)
    {
        var look = new HashCode();
        look.Add(tile);
        look.Add(quarterTurns);
        foreach (var laid in placement.SuccessfullyPlacedTiles) look.Add(laid);
        look.Add(board.GetBoardMidTile()?.GetComponent<GameBoardTile>()?.isATilePlacedAtThisPosition);
        look.Add(board.GameBoardTilesMatrix);
        look.Add(placement.GetTileScaleValueForBaord());
        look.Add(ConfigMgr.Required.CurrentColorPallet);
        return look.ToHashCode();
    }
}
