using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;

namespace Tessera.Game.Ui;

/// <summary>
/// Tells the player when no tile of the hand fits any free cell, however turned, and what can still be done:
/// swap, a wild tile from the tile picker, undo, a new game. It goes as soon as a tile fits again.
/// </summary>
public sealed class NoMoveBanner : Controller<NoMoveBanner>
{
    public const string Title = "No tile fits a free cell, however turned";
    public const string ShownLine = "No tile in the hand fits a free cell: ";

    /// <summary>What the player can still do when nothing in the hand fits.</summary>
    [Flags]
    public enum WaysOut
    {
        NewGame = 0,
        Swap = 1,
        WildTileFromPicker = 2,
        Undo = 4,
    }

    public GameObject? Banner;
    public Text? MessageText;

    /// <summary>Whether the banner is up.</summary>
    public bool IsShowing => Banner is { activeSelf: true };

    /// <summary>The ways out the banner names while it is up.</summary>
    public WaysOut Offered { get; private set; }

    private int _lastLook;

    protected override void Start() => Banner?.SetActive(false);

    // Looked at again only when the board, the hand or what the player owns has changed, and only once it is
    // settled: a tile being judged or a deal on its way may change the answer. While the board is hidden (the
    // game-over animation) its tiles are not at their laid size, so the look waits until it shows again.
    protected override void LateUpdate()
    {
        if (!IsRegisteredInstance) return;
        var placement = TilePlacementMgr.Required;
        var hand = AvailableTilesMgr.Required;
        var board = GameBoardMgr.Required;
        if (placement.IsJudgingPlacement || hand.IsBiasedSearchRunning) return;
        if (board.GameBoardPanel is not { gameObject.activeInHierarchy: true }) return;
        int look = Look(placement, hand, board);
        if (look == _lastLook) return;
        _lastLook = look;
        Refresh(placement, hand, board);
    }

    /// <summary>Decides again at once whether the banner shows, and what it says.</summary>
    public void Refresh(TilePlacementMgr placement, AvailableTilesMgr hand, GameBoardMgr board)
    {
        var tiles = hand.HandButtons.Where(b => b.IsAlive && !b.IsLeaving)
            .Select(b => b.TilePrefab?.GetComponent<ArtTile>()).OfType<ArtTile>();
        bool stuck = PlacementFinder.OpenCells(board).Any()
                     && !PlacementFinder.AnyFits(tiles, board, placement.GetTileScaleValueForBaord());
        if (!stuck)
        {
            Offered = WaysOut.NewGame;
            Banner?.SetActive(false);
            return;
        }
        Offered = Ways(placement, hand);
        if (MessageText is not null) MessageText.text = Message(Offered);
        if (!IsShowing) world.Log.Info(ShownLine + Offered);
        Banner?.SetActive(true);
    }

    /// <summary>The banner's words for the ways out: each that is open, then a new game, which always is.</summary>
    public static string Message(WaysOut ways)
    {
        var steps = new List<string>();
        if (ways.HasFlag(WaysOut.Swap)) steps.Add("swap for new tiles");
        if (ways.HasFlag(WaysOut.WildTileFromPicker)) steps.Add("take a wild tile from Tiles");
        if (ways.HasFlag(WaysOut.Undo)) steps.Add("undo to take a tile back");
        steps.Add("start a new game from the menu");
        string list = steps.Count == 1 ? steps[0] : string.Join(", ", steps.Take(steps.Count - 1)) + " or " + steps[^1];
        // The title says what is wrong; the two lines a narrow window gives are kept for the ways out.
        return "You can " + list + ".";
    }

    private static WaysOut Ways(TilePlacementMgr placement, AvailableTilesMgr hand)
    {
        var ways = WaysOut.NewGame;
        var controls = MenuMgr.Required.GamePlayMenuScript;
        if (Usable(controls?.SwapButton) && (hand.CurrentlyAvailableNonBWTilesUI.Count > 0 || hand.UnusedNonBWTiles.Count > 0))
            ways |= WaysOut.Swap;
        if (GameModeConfig.Required.AvaiablePickableWildTiles > 0 && hand.UnusedBlackAndWhiteTiles.Count > 0)
            ways |= WaysOut.WildTileFromPicker;
        if (Usable(controls?.UndoButton) && placement.GetTotalNumberOfPlacedTiles() > 0) ways |= WaysOut.Undo;
        return ways;
    }

    private static bool Usable(Button? button) => button is { interactable: true } && button.gameObject.activeInHierarchy;

    // A fingerprint of everything the answer depends on; the same fingerprint needs no new look. Taken every
    // frame, so it walks the lists themselves rather than allocate a joined sequence.
    private static int Look(TilePlacementMgr placement, AvailableTilesMgr hand, GameBoardMgr board)
    {
        var look = new HashCode();
        foreach (var laid in placement.SuccessfullyPlacedTiles) look.Add(laid);
        look.Add(board.GetBoardMidTile()?.GetComponent<GameBoardTile>()?.isATilePlacedAtThisPosition);
        AddShown(ref look, hand.CurrentlyAvailableBWTilesUI);
        AddShown(ref look, hand.CurrentlyAvailableNonBWTilesUI);
        look.Add(hand.UnusedNonBWTiles.Count);
        look.Add(hand.UnusedBlackAndWhiteTiles.Count);
        look.Add(GameModeConfig.Required.AvaiablePickableWildTiles);
        var controls = MenuMgr.Required.GamePlayMenuScript;
        look.Add(Usable(controls?.SwapButton));
        look.Add(Usable(controls?.UndoButton));
        return look.ToHashCode();
    }

    private static void AddShown(ref HashCode look, List<AvailableTile> buttons)
    {
        foreach (var button in buttons)
            if (button.IsAlive && !button.IsLeaving) look.Add(button.TilePrefab);
    }
}
