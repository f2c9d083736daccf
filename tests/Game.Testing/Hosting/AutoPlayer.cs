using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Hosting;

/// <summary>
/// Plays the game through the real input path, as a careful player would: it looks at the hand and the board,
/// picks a hand tile and a turn that fit an empty cell without leaving a neighbour no tile could fill, taps the
/// tile (and again to turn it), taps the cell; when nothing fits it swaps, a wild tile (from the hand, else
/// from the tile picker) fills a cell nothing else will, and when it has painted itself into a corner it takes
/// tiles back. It gives a game up only where the game itself says that no tile of the hand fits, and then starts
/// a new one from the menu, as the banner offers. At game over it answers the prompts to reach the next game.
/// </summary>
public sealed class AutoPlayer
{
    private readonly Table _host;

    public AutoPlayer(IPlayTable table) => _host = new Table(table);

    public int Placements { get; private set; }
    public int Swaps { get; private set; }
    public int Undos { get; private set; }

    /// <summary>Swaps in a row without a placement before the player takes its last tile back instead.</summary>
    private const int PatienceInSwaps = 8;
    private int _swapsInARow;

    // A placement taken back is not tried again at once: the player remembers which tile it took off which cell.
    private readonly HashSet<(int TileId, int Row, int Column)> _takenBack = new();
    private readonly Random _whim = new(4711);
    private readonly MovePlanner _planner = new();

    private AvailableTilesMgr Hand => _host.Get<AvailableTilesMgr>();
    private TilePlacementMgr Placement => _host.Get<TilePlacementMgr>();

    /// <summary>True when the last game ended with the game's own word that no hand tile fits, and nothing left to try.</summary>
    public bool EndedOnNoTileFits { get; private set; }

    /// <summary>Undos one game may take before the player, told that nothing fits, gives the game up.</summary>
    private const int PatienceInUndos = 60;
    private int _undosThisGame;

    private NoMoveBanner Banner => _host.Get<NoMoveBanner>();

    /// <summary>Plays until the board is full; false when it got stuck first (see <see cref="EndedOnNoTileFits"/>).</summary>
    public bool PlayToGameOver(int maxMoves = 2000)
    {
        EndedOnNoTileFits = false;
        _undosThisGame = 0;
        for (int move = 0; move < maxMoves; move++)
        {
            Settle();
            if (_host.Game!.GameIsOver) return true;
            if (PlayOneMove()) continue;
            // The player gives up only where the game itself says that nothing in the hand fits.
            _host.Frames(1);
            EndedOnNoTileFits = Banner.IsShowing;
            return false;
        }
        return _host.Game!.GameIsOver;
    }

    /// <summary>What the banner offers last: a new game, chosen from the menu at the current level.</summary>
    public void StartANewGameFromTheMenu()
    {
        var game = _host.Game;
        var menus = _host.Get<MenuMgr>();
        _host.Tap(menus.GamePlayMenuScript!.MenuButton!);
        _host.Tap(Named(menus.MainMenuPanel!, "NewGameMenuButton"));
        _host.Tap(Named(menus.NewGamePanel!, "NewGameButton"));
        _host.StepUntil(() => _host.Game is not null && !ReferenceEquals(game, _host.Game), maxFrames: 120);
        _host.Frames(10);
        _takenBack.Clear();
        _swapsInARow = 0;
    }

    /// <summary>Waits out a running placement or biased search, as a player waits for the board to settle.</summary>
    public void Settle() =>
        _host.StepUntil(() => !Placement.IsPlacementRunning && !Hand.IsBiasedSearchRunning, maxFrames: 600);

    public bool PlayOneMove()
    {
        var cells = EmptyCellsNextToTiles().OrderBy(_ => _whim.Next()).ToList();
        var coloured = Live(Hand.CurrentlyAvailableNonBWTilesUI).OrderBy(_ => _whim.Next()).ToList();
        var wild = Live(Hand.CurrentlyAvailableBWTilesUI).FirstOrDefault();
        _planner.Observe(_host.Get<GameBoardMgr>(), Hand, coloured);

        // A cell nothing the game can still deal will fill takes a wild tile at once: waiting cannot help it.
        var hole = cells.FirstOrDefault(c => _planner.Options(c) == 0);
        // Out of wild tiles in the hand, the owned ones come out of the tile picker.
        if (hole is not null && wild is null && PickAWildTile()) wild = Live(Hand.CurrentlyAvailableBWTilesUI).FirstOrDefault();
        if (hole is not null && wild is not null)
        {
            Lay(wild, 0, hole);
            return true;
        }

        // Of the placements that leave no cell unfillable, the tightest cell first, then the one leaving the most
        // ways to fill its neighbours.
        var moves = _planner.Moves(coloured, cells)
            .Where(m => !_takenBack.Contains((m.Button.TileInfo!.TileID, m.Cell.Row, m.Cell.Column)))
            .ToList();
        var safe = moves.Where(m => m.Holes == 0)
            .OrderBy(m => m.CellOptions)
            .ThenByDescending(m => m.LeastNeighbourOptions)
            .FirstOrDefault();
        if (safe is not null)
        {
            Lay(safe.Button, safe.QuarterTurns, safe.Cell);
            return true;
        }

        // Nothing coloured fits safely: swap for other tiles (even an empty hand gets some).
        var menu = _host.Get<MenuMgr>().GamePlayMenuScript!;
        if (_swapsInARow < PatienceInSwaps && _host.Get<GameModeConfig>().TotalAvailableSwaps != 0)
        {
            int before = Hand.SwapsUsed;
            _host.Tap(menu.SwapButton!);
            Swaps++;
            _swapsInARow++;
            return Hand.SwapsUsed > before;
        }

        // Out of patience: a placement whose one new hole a held wild tile can fill, or the wild on the tightest cell.
        int wilds = Live(Hand.CurrentlyAvailableBWTilesUI).Count + PickableWildTiles();
        var risky = moves.Where(m => m.Holes <= wilds).OrderBy(m => m.Holes).ThenBy(m => m.CellOptions).FirstOrDefault();
        if (risky is not null)
        {
            Lay(risky.Button, risky.QuarterTurns, risky.Cell);
            return true;
        }
        if (wild is null && cells.Count > 0 && PickAWildTile()) wild = Live(Hand.CurrentlyAvailableBWTilesUI).FirstOrDefault();
        if (wild is not null && cells.Count > 0)
        {
            Lay(wild, 0, cells.OrderBy(c => _planner.Options(c)).First());
            return true;
        }

        if (_undosThisGame < PatienceInUndos && TakeBack(menu, cells.OrderBy(c => _planner.Options(c)).FirstOrDefault())) return true;

        // Nothing careful is left: any tile that fits is better than none, a taken-back placement included.
        var any = _planner.Moves(coloured, cells).OrderBy(m => m.Holes).FirstOrDefault();
        if (any is not null)
        {
            Lay(any.Button, any.QuarterTurns, any.Cell);
            return true;
        }
        return false;
    }

    // A hole has become impossible: take tiles back, newest first, until the tightest hole loses a neighbour,
    // as a player would.
    private bool TakeBack(Tessera.Game.Ui.GamePlayMenu menu, GameBoardTile? hole)
    {
        if (Placement.GetTotalNumberOfPlacedTiles() == 0 || menu.UndoButton is not { interactable: true }) return false;
        int laidBefore = Placement.GetTotalNumberOfPlacedTiles();
        for (int guard = 0; guard < 12 && Placement.GetTotalNumberOfPlacedTiles() > 0; guard++)
        {
            int filled = hole?.NeighboringBoardTiles.Count(n => n.isATilePlacedAtThisPosition) ?? 0;
            if (Placement.SuccessfullyPlacedTiles[^1].GetComponent<ArtTile>() is { itsGameBoardTileScript: { } from } last)
                _takenBack.Add((last.TileInfo.TileID, from.Row, from.Column));
            _host.Tap(menu.UndoButton);
            Undos++;
            _undosThisGame++;
            if (hole is null || hole.NeighboringBoardTiles.Count(n => n.isATilePlacedAtThisPosition) < filled) break;
        }
        _swapsInARow = 0;
        return Placement.GetTotalNumberOfPlacedTiles() < laidBefore;
    }

    public int WildTilesPicked { get; private set; }

    private int PickableWildTiles() => WildTileFromPicker.Available(_host.Played);

    /// <summary>Opens the tile picker from the play controls, chooses one free wild tile and puts it into the hand.</summary>
    private bool PickAWildTile()
    {
        if (!WildTileFromPicker.Take(_host.Played)) return false;
        WildTilesPicked++;
        return true;
    }

    private static Button Named(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>().FirstOrDefault(b => b.gameObject.name == name)
        ?? throw new InvalidOperationException($"No button '{name}' under '{root.name}'.");

    // Every button still in the hand, on the page shown or not: a player pages to the one wanted.
    private static List<AvailableTile> Live(IEnumerable<AvailableTile> buttons) =>
        buttons.Where(b => b.IsAlive && !b.IsLeaving && b.TilePrefab is not null).ToList();

    private void Lay(AvailableTile button, int quarterTurns, GameBoardTile cell)
    {
        HandPages.BringIntoView(_host.Played, button);
        if (!ReferenceEquals(Placement.SelectedTile, button.TilePrefab)) _host.Tap(button);
        for (int guard = 0; button.QuarterTurns != quarterTurns && guard < 4; guard++) _host.Tap(button);
        int laid = Placement.GetTotalNumberOfPlacedTiles();
        _host.Tap(cell);
        Settle();
        if (Placement.GetTotalNumberOfPlacedTiles() <= laid)
            throw new InvalidOperationException($"{button.TilePrefab} turned {quarterTurns} was refused on {cell}, though its colours fit.");
        Placements++;
        _swapsInARow = 0;
    }

    private List<GameBoardTile> EmptyCellsNextToTiles() =>
        _host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>()
            .Where(c => !c.isATilePlacedAtThisPosition && c.IsAtLeastOneNeighbourFilled())
            .ToList();

    /// <summary>From game over to the next game: waits for the prompts and declines each one.</summary>
    public void GoOnToTheNextGame(int maxSeconds = 30)
    {
        var game = _host.Game;
        for (int frames = 0; frames < maxSeconds * 60 && ReferenceEquals(game, _host.Game); frames += 10)
        {
            _host.Frames(10);
            if (!ReferenceEquals(game, _host.Game)) break;
            foreach (var layer in new[] { game!.__canvasSaveToGallery, game.__canvasRateMe })
                if (layer is { activeInHierarchy: true } && VisibleButton(layer) is { } decline)
                {
                    _host.Tap(decline);
                    break;
                }
            // After ten games at one level the game offers the next one; the player stays where it is.
            if (game.__newGameScript?.advanceLevelCanvas is { activeInHierarchy: true } prompt)
                _host.Tap(Named(prompt, "DeclineButton"));
        }
        _host.StepUntil(() => _host.Game is not null && !ReferenceEquals(game, _host.Game), maxFrames: 120);
        _host.Frames(10);
    }

    private static Button? VisibleButton(GameObject layer) =>
        layer.GetComponentsInChildren<Button>().FirstOrDefault(b => b.isActiveAndEnabled && b.interactable);

    /// <summary>What the player does at the table, in the words of the host.</summary>
    private sealed class Table(IPlayTable table)
    {
        public IPlayTable Played => table;

        public GameMgr? Game => table.World.Instances.Get<GameMgr>();

        public T Get<T>() where T : class =>
            table.World.Instances.Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered.");

        public void Frames(int count) => table.Frames(count);

        public void Tap(Component element) =>
            table.Tap(element.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{element.name}' is not an interface element."));

        public void StepUntil(Func<bool> condition, int maxFrames)
        {
            for (int i = 0; i < maxFrames && !condition(); i++) table.Frames(1);
            if (!condition()) throw new TimeoutException($"Condition not met within {maxFrames} frames.");
        }
    }
}
