using Tessera.Game.Core;
using Tessera.Game.Flow.Statistics;
using Tessera.Game.Ui;

namespace Tessera.Game.Flow.Resume;

/// <summary>
/// Keeps the game of this scene for the next run: once the game is built and after every move (a placement, an
/// undo, a swap, tiles from the picker) it writes the whole game, as soon as the board has settled (the tile
/// judged, the deal after it done). A finished game, or one given up for a new game, leaves nothing to resume;
/// both are counted in the statistics. A game kept from an earlier run is handed to the game flow, which builds
/// it as it was, and the player is told.
/// </summary>
public sealed class GameResume : Controller<GameResume>
{
    /// <summary>The notice the player sees when a game comes back.</summary>
    public const string Notice = "Game resumed";

    /// <summary>Shows <see cref="Notice"/>; set by the scene.</summary>
    public NoticeBanner? NoticeBanner;

    private (SavedGame Game, string Fingerprint)? _resumed;
    private bool _built, _ended;
    private int _keptMoves;
    // Filled afresh at every save: a game is saved after every move, and only its text outlives the save.
    private readonly CapturedLists _lists = new();

    /// <summary>The game this scene went on with, or null for a game dealt afresh.</summary>
    public SavedGame? Resumed => _resumed?.Game;

    /// <summary>
    /// The kept game the flow is to build instead of dealing a new one, asked once as the game is built; one that
    /// does not fit this deck is set aside and a new game is dealt.
    /// </summary>
    public SavedGame? TakeGameToResume()
    {
        var waiting = UnfinishedGame.Instance?.TakeWaiting();
        if (waiting is not { } kept) return null;
        var deck = GameMgr.Required.AllTheGeneratedTiles
            .Select(t => t.GetComponent<ArtTile>()!.TileInfo)
            .ToDictionary(info => info.TileID, info => info.isBalckAndWhite);
        if (SavedGameCheck.Refusal(kept.Game, GameModeConfig.Required.DifferentGameModes, deck) is { } refusal)
        {
            UnfinishedGame.Required.Refuse(refusal);
            return null;
        }
        _resumed = kept;
        return kept.Game;
    }

    // Last in the frame's updates, so a move made this frame has run its course as far as it does in this frame.
    protected override void LateUpdate()
    {
        if (!IsRegisteredInstance || _ended) return;
        var game = GameMgr.Required;
        if (!_built)
        {
            if (!TilePlacementMgr.Required.IsStartTileLaid) return;
            _built = true;
            OnBuilt();
        }
        if (game.GameIsOver)
        {
            Finished(game);
            return;
        }
        if (!IsSettled()) return;
        int moves = Moves();
        if (moves == _keptMoves) return;
        Keep();
    }

    /// <summary>The player starts a new game: this one, unless finished, ends unfinished and is not kept.</summary>
    public void Abandon()
    {
        if (_ended) return;
        var game = GameMgr.Required;
        if (_built && game.GameIsOver)
        {
            Finished(game);
            return;
        }
        _ended = true;
        if (_built) GameStatistics.Required.RecordAbandoned(Level, game.Points, TilePlacementMgr.Required.GetTotalNumberOfPlacedTiles());
        UnfinishedGame.Required.Remove();
    }

    /// <summary>The application quits: the game as it stands now, timer and selection included, if the board is at rest.</summary>
    public void KeepBeforeQuitting()
    {
        if (!_built || _ended || GameMgr.Required.GameIsOver || !IsSettled()) return;
        Keep();
    }

    private void OnBuilt()
    {
        if (_resumed is { } resumed)
        {
            world.Log.Info($"{UnfinishedGame.ResumedLine}: {UnfinishedGame.Describe(resumed.Game, resumed.Fingerprint)}.");
            NoticeBanner?.Show(Notice, "New game in the menu starts afresh");
            _keptMoves = Moves();
            return;
        }
        GameStatistics.Required.RecordStarted(Level);
        // Kept at once, so that a game quit before its first move comes back with the same tiles.
        _keptMoves = ~Moves();
    }

    private void Finished(GameMgr game)
    {
        _ended = true;
        var placement = TilePlacementMgr.Required;
        GameStatistics.Required.RecordFinished(Level, game.Points, Timer.Required._curCountDownValue, placement.GetTotalNumberOfPlacedTiles());
        UnfinishedGame.Required.Remove();
    }

    private void Keep()
    {
        _keptMoves = Moves();
        UnfinishedGame.Required.Save(Capture(_lists));
    }

    // A tile being judged, or a deal on its way, is a move under way: what is kept is a move completed.
    private static bool IsSettled() =>
        !TilePlacementMgr.Required.IsJudgingPlacement && !AvailableTilesMgr.Required.IsBiasedSearchRunning;

    // Changes with every move: each placement lays a new tile, an undo or a swap is counted, the picker adds buttons.
    private static int Moves()
    {
        var placement = TilePlacementMgr.Required;
        var hand = AvailableTilesMgr.Required;
        var look = new HashCode();
        look.Add(placement.SuccessfullyPlacedTiles.Count);
        look.Add(placement.SuccessfullyPlacedTiles.Count > 0 ? placement.SuccessfullyPlacedTiles[^1] : null);
        look.Add(GameMgr.Required.UndosUsed);
        look.Add(hand.SwapsUsed);
        look.Add(hand.CurrentlyAvailableBWTilesUI.Count);
        look.Add(hand.CurrentlyAvailableNonBWTilesUI.Count);
        look.Add(hand.AllUnusedTiles.Count);
        return look.ToHashCode();
    }

    private static GameModeInfo Level
    {
        get
        {
            var config = GameModeConfig.Required;
            return config.DifferentGameModes[config.CurrentGameLevel];
        }
    }

    /// <summary>The whole game as it stands, to be kept.</summary>
    public SavedGame Capture() => Capture(new CapturedLists());

    private SavedGame Capture(CapturedLists lists)
    {
        var placement = TilePlacementMgr.Required;
        var hand = AvailableTilesMgr.Required;
        var start = placement.StartTile ?? throw new InvalidOperationException("A game is kept only once its start tile is laid.");
        var level = Level;
        placement.LaidTilesToKeep(lists.Laid);
        int selected = hand.HandToKeep(lists.WildHand, lists.ColouredHand);
        hand.PoolToKeep(lists.Pool, lists.ColouredPool, lists.WildPool);
        return new SavedGame
        {
            Level = new SavedGame.LevelRecord(level.gameModeID, (int)level.boardSize.X, (int)level.boardSize.Y, level.text),
            StartTile = start.TileInfo.TileID,
            StartRow = start.itsGameBoardTileScript!.Row,
            StartColumn = start.itsGameBoardTileScript.Column,
            Laid = lists.Laid,
            WildHand = lists.WildHand,
            ColouredHand = lists.ColouredHand,
            Selected = selected,
            Pool = lists.Pool,
            ColouredPool = lists.ColouredPool,
            WildPool = lists.WildPool,
            Counters = GameMgr.Required.CountersToKeep(),
            TimerSeconds = Math.Max(0f, Timer.Required._curCountDownValue),
            Random = world.Random.SaveState(),
        };
    }

    private sealed class CapturedLists
    {
        public readonly List<SavedGame.LaidTile> Laid = new();
        public readonly List<SavedGame.HandButton> WildHand = new(), ColouredHand = new();
        public readonly List<int> Pool = new(), ColouredPool = new(), WildPool = new();
    }
}
