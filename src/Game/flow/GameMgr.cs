using System.Collections;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Flow.Resume;
using Tessera.Game.Online;
using Tessera.Game.Palettes;
using Tessera.Game.Platform;
using Tessera.Game.Ui;

namespace Tessera.Game.Flow;

/// <summary>
/// The controller of one game: reads the deck into the tile lists, builds board, hand and start tile in a fixed
/// order over several frames, and carries the game screen's small commands (undo, exit, links, rewarded video).
/// </summary>
public sealed partial class GameMgr : Controller<GameMgr>
{
    /// <summary>Where the colour probe waits while it is not probing: far from the board and the decks.</summary>
    public static readonly Vector3 ProbeParkingPosition = new(-500f, 500f, 500f);

    // Scene references and settings.
    public GameObject? OriginalTileDeck;
    public GameObject? BiasedTileDeckClone;
    public GameObject? NeighbouringColorsChecker;
    public SpriteRenderer? GlowRenderer;
    public ParticleEmitter? __particleSystem;

    /// <summary>The still version of the sparks, shown instead of them under reduced motion.</summary>
    public ParticleEmitter? StillSparks;
    public GameObject? __canvasSaveToGallery;
    public GameObject? __canvasRateMe;
    public int RateMeFrequency = 3;
    public NewGame? __newGameScript;
    public string __privacyPolicyURL = "";

    // State of this game.
    public List<GameObject> AllTheGeneratedTiles = new();
    public List<GameObject> AllBlackAndWhiteTiles = new();
    public GameObject? TileDeckCloneParent;
    public List<TileUI>? Display_AllTilesUI;
    public GameObject? PlacedTilesParent;
    public int TotalBoardTiles;
    public bool GameIsOver;
    public int UndosUsed;
    public int UndosCountAfterIntialGameOver;
    public bool generatedRandomCompliment;
    public int Points;

    /// <summary>Rewarded videos watched to the end in this game.</summary>
    public int RewardsVidoesWatched { get; private set; }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        GameModeConfig.Required.LoadFromPreferences();
        PopulateTileLists();
        TileDeckCloneParent = BiasedTileDeckClone;
        TilePickerMgr.Required.Initialize();
        Display_AllTilesUI = MenuMgr.Required.GetAllTilesUI();
        StartNewGame();
        // Replaces the listener the previous game set: the advertising controller outlives the scene.
        var ads = AdMgr.Required;
        ads.SetListeners(OnRewardsVideoCompletelyWatched);
        ads.ShowBannerAd(AdMgr.BannerAdPostion.Bottom);
    }

    /// <summary>Reads the deck's children in order into the list of all tiles and the list of wild tiles.</summary>
    public void PopulateTileLists()
    {
        if (OriginalTileDeck is null) return;
        foreach (var child in OriginalTileDeck.transform.children)
        {
            var tile = child.gameObject;
            if (tile.GetComponent<ArtTile>() is { TileInfo.isBalckAndWhite: true }) AllBlackAndWhiteTiles.Add(tile);
            AllTheGeneratedTiles.Add(tile);
        }
    }

    public List<GameObject> GetAllTiles() => AllTheGeneratedTiles;

    public List<GameObject> GetAllBlackAndWhiteTiles() => AllBlackAndWhiteTiles;

    public void StartNewGame()
    {
        GameIsOver = false;
        PlacedTilesParent = new GameObject(world, "PlacedTilesParent");
        ColorPaletteMgr.Required.Initialize();
        MenuMgr.Required.Initialize(GameModeConfig.Required.CurrentGameLevel);
        StartRoutine(InitializeGamePlay());
        Points = 0;
    }

    /// <summary>
    /// Builds board, hand and start tile; the hand's set-up waits one physics step. An unfinished game kept from an
    /// earlier run is built as it was left instead: its hand, pool, board, counters, timer and random source.
    /// </summary>
    public IEnumerator InitializeGamePlay()
    {
        var resumed = GameResume.Instance?.TakeGameToResume();
        var board = GameBoardMgr.Required;
        board.InitializeGameBoard();
        // Counted on the board as built, so the full-board test can never wait for cells that do not exist.
        TotalBoardTiles = board.CellCount;
        var hand = AvailableTilesMgr.Required;
        yield return StartRoutine(hand.IntializeThis(AllTheGeneratedTiles, TileDeckCloneParent, Display_AllTilesUI, resumed));
        var placement = TilePlacementMgr.Required;
        placement.StartRoutine(resumed is null ? placement.PlaceATileAtBoardCenter() : placement.LayAgain(resumed, hand.DeckTile));
        placement.AdjustTileScaleToFitBoard(NeighbouringColorsChecker);
        if (NeighbouringColorsChecker is not null) NeighbouringColorsChecker.transform.position = ProbeParkingPosition;
        Timer.Required.ResetTimer();
        if (resumed is not null) GoOnFrom(resumed);
        Timer.Required.StartTimer();
    }

    public void HandleUndoButtonClick()
    {
        var placement = TilePlacementMgr.Required;
        if (placement.GetTotalNumberOfPlacedTiles() < 1) return;
        placement.RemovePrevioslyPlacedTile();
        AvailableTilesMgr.Required.UndoPreviousStep();
        var config = GameModeConfig.Required;
        if (config.TotalAvailableUndos > 0)
        {
            config.TotalAvailableUndos--;
            config.SaveUndosToDisk();
        }
        int before = UndosUsed;
        UndosUsed = before + 1;
        // An equality, so playing on after game over is reported once, at the third undo.
        if (GameIsOver && before == UndosCountAfterIntialGameOver + 2) GameAnalytics.Required.UpdatePlayedAfterGameOver();
    }

    /// <summary>Opens the game's page in the store, on the web (the desktop opens http and https only); false when it did not open.</summary>
    public bool HandleRateButtonClick()
    {
        var appId = ConfigMgr.Required.Andriod_AppID;
        return Open("https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(appId));
    }

    /// <summary>Quits; the host closes the window at the end of the frame and runs the game's shutdown.</summary>
    public void HandleExitButtonClick() => world.Services.TryGet<ISystemActions>()?.Quit();

    public void HandlePrivacyPolicyButtonClick() => Open(__privacyPolicyURL);

    public void DestroyCurrentGame()
    {
        TilePlacementMgr.Required.DestroyAll();
        GameBoardMgr.Required.DestroyGameBaord();
    }

    public void HandleRewardsVideoButtonClick() => PopUpMgr.Required.ShowConfirmationPanel();

    public void OnRewardsVideoCompletelyWatched()
    {
        CoinMgr.Required.HandleCoinReceivableEvent(4);
        RewardsVidoesWatched++;
    }

    private bool Open(string url)
    {
        var actions = world.Services.TryGet<ISystemActions>();
        if (actions is not null && actions.OpenUrl(url)) return true;
        world.Log.Error("Couldn't open the address: " + url);
        return false;
    }
}
