using Tessera.Engine.Core;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Flow.Resume;
using Tessera.Game.Gallery;
using Tessera.Game.Online;
using Tessera.Game.Palettes;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>The game scene, built afresh for every game: configuration, game controller, decks, probe, controllers.</summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Where the clone deck of the biased dealing waits: far from the board, the deck and the probe.</summary>
    public static readonly System.Numerics.Vector3 CloneDeckPosition = new(-250f, -250f, 250f);

    /// <summary>What the decks are made from: the physics layers, one template per element under a parent, the artwork.</summary>
    public static void BuildTileTemplates(World world, ConfigMgr config, Transform parent)
    {
        TilePhysicsLayers.Configure(world);
        config.TileTypePrefabs = TileTemplates.BuildAll(world, parent);
        config.AirBackgroundSprite = config.EarthBackgroundSprite = TileArtwork.Background(world);
        config.FireBackgroundSprite = config.WaterBackgroundSprite = TileArtwork.Background(world);
        config.AirForegroundSprite = TileArtwork.Foreground(world, TileData.TileTypes.Air);
        config.EarthForegroundSprite = TileArtwork.Foreground(world, TileData.TileTypes.Earth);
        config.FireForegroundSprite = TileArtwork.Foreground(world, TileData.TileTypes.Fire);
        config.WaterForegroundSprite = TileArtwork.Foreground(world, TileData.TileTypes.Water);
    }

    public static void Build(World world)
    {
        var layout = GameSceneLayout.Build(world);
        var focus = world.Ui.navigation;
        (focus.frameColor, focus.frameInnerColor) = (Theme.FocusRing, Theme.FocusRingInner);
        (focus.frameWidth, focus.frameInnerWidth) = (Theme.FocusRingWidth, Theme.FocusRingInnerWidth);
        if (GameModeConfig.Instance is { } levels && levels.CurrentGameLevel >= 0 && levels.CurrentGameLevel < levels.DifferentGameModes.Count)
            layout.LevelText.text = levels.DifferentGameModes[levels.CurrentGameLevel].text;

        var sharing = new GameObject(world, "ShareApp");
        var share = sharing.AddComponent<ShareApp>();
        sharing.AddComponent<ScreenshotKey>().Screenshotter = sharing.AddComponent<ShareScreenshotter>();
        var like = new GameObject(world, "LikeApp").AddComponent<LikeApp>();
        like.SetVars(GameData.SocialPage.Url, GameData.SocialPage.Id);
        var config = new GameObject(world, "ConfigMgr").AddComponent<ConfigMgr>();
        GameData.Apply(config);
        config.ShareAppScript = share;
        share.ShareText = config.ShareText;
        share.AndriodPlayStore_AppUrl = config.AndriodPlayStore_AppUrl;
        share.IOS_AppUrl = config.IOS_AppUrl;

        var templates = new GameObject(world, "Templates");
        BuildTileTemplates(world, config, templates.transform);

        // The deck is generated with the scene: the same tiles, order, ids and colours every time.
        var generator = new GameObject(world, "TileGenerator").AddComponent<TileGenerator>();
        generator.Config = config;
        generator.GetTileDeck(fromPrefabs: true);
        var deck = generator.ParentForAllTiles!;
        var deckClone = generator.BuildBiasedTileDeckClone("BiasedTileDeckClone", CloneDeckPosition);
        var probe = NeighboursColorCheckerBuilder.Build(world, "NeighboursColorChecker").gameObject;
        probe.transform.position = GameMgr.ProbeParkingPosition;

        // Each layout wires its own controls, so the screen switcher comes first.
        var menus = new GameObject(world, "MenuMgr").AddComponent<MenuMgr>();

        // Levels: the new-game panel (carrying NewGame) and the advance-level prompt, both hidden at first.
        var levelSelect = LevelSelectLayout.Build(world, menus);
        var newGame = levelSelect.NewGame;

        var game = new GameObject(world, "GameMgr").AddComponent<GameMgr>();
        game.OriginalTileDeck = deck;
        game.BiasedTileDeckClone = deckClone;
        game.NeighbouringColorsChecker = probe;
        game.__newGameScript = newGame;
        game.__privacyPolicyURL = GameData.PrivacyPolicyUrl;
        game.RateMeFrequency = GameData.RateMeFrequency;

        // Game over: glow template, sparks, compliment and the two prompts with their decline controls.
        var gameOver = GameOverLayout.Build(world, templates.transform, game);
        game.GlowRenderer = gameOver.GlowTemplate;
        game.__particleSystem = gameOver.Sparks;
        game.StillSparks = gameOver.StillSparks;
        game.__complimentText = gameOver.Compliment;
        game.Compliments = GameOverLayout.Compliments.ToList();
        game.__canvasSaveToGallery = gameOver.SaveToGallery;
        game.__canvasRateMe = gameOver.RateMe;

        var board = new GameObject(world, "GameBoardMgr").AddComponent<GameBoardMgr>();
        board.GameBoardPanel = layout.GameBoardPanel;
        board.GameBoardTilePrefab = BoardCellTemplate.Build(world);
        board.GameBoardTilePrefab.transform.SetParent(templates.transform, worldPositionStays: false);
        var placement = new GameObject(world, "TilePlacementMgr").AddComponent<TilePlacementMgr>();
        var hand = new GameObject(world, "AvailableTilesMgr").AddComponent<AvailableTilesMgr>();
        var timer = BuildTimer(world);
        PopUpLayout.Build(world);
        menus.TilePickerCanvas = TilePickerLayout.Build(world, deck, menus).TilePickerCanvas;
        var sounds = SoundLayout.Build(world);
        var palettes = new GameObject(world, "ColorPaletteMgr").AddComponent<ColorPaletteMgr>();

        // --- Play controls: the hand, undo, swap, menu and tile-picker buttons, the timer's place, the keyboard ---
        var controls = PlayControlsLayout.Build(world, layout, menus);
        NoMoveBannerLayout.Build(world);
        var resume = new GameObject(world, "GameResume").AddComponent<GameResume>();
        resume.NoticeBanner = NoticeBannerLayout.Build(world);
        BuildDisplayCues(world, controls.Keys, templates.transform);
        var feedback = TapFeedbackLayout.Build(world);
        board.CellTapRefused += feedback.ShowRefusal;
        placement.ShapeMatched += feedback.ShowShapeMatch;
        hand.AvailableTilesContentPanel = controls.AvailableTilesContentPanel;
        hand.TileUIDoublePrefab = controls.TileUIDoublePrefab;
        hand.Pager = controls.Pager;
        timer._timerText = controls.TimerText;
        timer.TimerPanel = controls.TimerPanel;
        timer.IsBoardCovered = () => menus.IsBoardCovered;

        // One chain follows the window's shape: the board manager arranges the board area, sizes the cells,
        // then says so once, and the laid tiles and probe, the hand and the game-over animation follow.
        board.ArrangeBoardArea = controls.ArrangeForWindow;
        board.CellsResized += placement.RefitToCells;
        board.CellsResized += hand.RefitButtonsToArea;
        board.CellsResized += game.FollowResizedBoard;

        // --- Menus: the main-menu layer and its panels, the other screens, the game-over overlay, the pop-up ---
        var main = MainMenuLayout.Build(world, menus, game, share, like);
        var menuTemplates = UiKit.Element(main.MainMenuCanvas, "Templates");
        menuTemplates.gameObject.SetActive(false);
        var help = HelpLayout.Build(main.MainMenuCanvas, main.Switcher, menus);
        var allTiles = AllTilesLayout.Build(main.MainMenuCanvas, main.Switcher, menus);
        var colours = PaletteScreensLayout.Build(main.MainMenuCanvas, menuTemplates, main.Switcher, menus, palettes);
        var side = SideScreensLayout.Build(world, menus);
        var gallery = GalleryLayout.Build(world, side.GalleryCard, menus);
        GalleryLayout.WireSavePrompt(world, gameOver);
        var leaderboard = LeaderboardLayout.Build(world, menus, menuTemplates);
        LoginLayout.Build(world);
        OfflineMarkLayout.Build(layout.HudCanvas);
        var settings = SettingsLayout.Build(world, menus, sounds);
        ShareNoticeLayout.Build(world);
        menus.StatisticsCanvas = StatisticsLayout.Build(world, menus, GameModeConfig.Required.DifferentGameModes).StatisticsCanvas;
        BuildCoins(world, menus, sounds, controls, colours.PalettesBalanceText);

        menus.GamePlayMenuScript = controls.GamePlayMenu;
        menus.MainMenuCanvas = main.MainMenuCanvas.gameObject;
        menus.MainMenuPanel = main.MainMenuPanel;
        menus.NewGamePanel = levelSelect.NewGamePanel;
        menus.HelpPanel = help.HelpPanel;
        menus.SettingsCanvas = settings.SettingsCanvas;
        menus.SettingsMenuScript = settings.SettingsMenu;
        menus.AllTilesUIPanel = allTiles.AllTilesUIPanel;
        menus.AllTileUIContent = allTiles.AllTileUIContent;
        menus.TileUIPrefab = controls.TileUIPrefab;
        menus.CustomizeColorsUIPanel = colours.CustomizeColorsUIPanel;
        menus.CustomizeColorsUIContent = colours.CustomizeColorsUIContent;
        menus.ColorPickItemPrefab = colours.ColorPickItemPrefab;
        menus.PremadeColorPalletsPanel = colours.PremadeColorPalletsPanel;
        menus.PremadeColorPalletesParentContent = colours.PremadeColorPalletesParentContent;
        menus.ScreenShotGalleryCanvas = side.ScreenShotGalleryCanvas;
        menus.LeaderboardCanvas = leaderboard.LeaderboardCanvas;
        menus.GameOverCanvas = gameOver.GameOverCanvas;
        menus.GameOverMenuScript = gameOver.GameOverMenu;
        menus.PopulateAllTilesContent(deck.transform.children.Select(c => c.gameObject).ToList());

        // Esc opens the main menu, except over a prompt that waits for its answer.
        controls.Keys.Prompts.AddRange(new[] { gameOver.SaveToGallery, gameOver.RateMe, levelSelect.AdvanceLevelCanvas });
        controls.Keys.StepsBack.Add(gallery.Screen.StepBack);
    }

    // What the display settings add to the board: the colour symbols on its tiles and the preview, the fit hints.
    private static void BuildDisplayCues(World world, DesktopPlayKeys keys, Transform templates)
    {
        var symbols = new GameObject(world, "BoardColourSymbols").AddComponent<BoardColourSymbols>();
        if (keys.HoverPreview is { } preview)
            symbols.Preview = new BoardColourSymbols.PreviewParts(preview, PlayControlsLayout.PreviewOrder + 2, Theme.PreviewTint.a);
        new GameObject(world, "FitHints").AddComponent<FitHints>().HintTemplate = BoardCellTemplate.FitHint(world, templates);
    }

    // The coin system: its settings from the game data, the shop and its confirmation, and every text that shows
    // the balance. The controller loads the balance once the scene is built, when all of them are in place.
    private static void BuildCoins(World world, MenuMgr menus, SoundMgr sounds, PlayControlsLayout.Parts controls, Tessera.Engine.Ui.Text palettesBalance)
    {
        var coinObject = new GameObject(world, "CoinMgr");
        var config = coinObject.AddComponent<CoinConfig>();
        GameData.Apply(config, world.Log);
        var shop = CoinShopLayout.Build(world, menus, config.ProductsPurchasable);
        menus.CoinShopCanvas = shop.CoinShopCanvas;
        config.CoinSystemCanvas = shop.CoinSystemCanvas;
        config.ProductPurchaseConfirmationScript = shop.Confirmation;
        config.CoinsUITextElements = new List<Tessera.Engine.Ui.Text> { controls.CoinsText, shop.ShopBalanceText, shop.ConfirmationBalanceText, palettesBalance };
        config.CoinFXAudioSource = sounds.CoinAudioSource;
        config.CoinCreditedAudioClip = sounds.CoinCreditAudioClip;
        config.CoinDebitedAudioClip = sounds.CoinDebitAudioClip;
        coinObject.AddComponent<CoinMgr>().coinConfig = config;
    }

    // The timer counts up; the game flow resets and starts it once a game is built. Its display lives in the
    // play-controls column.
    private static Flow.Timer BuildTimer(World world)
    {
        var timer = new GameObject(world, "Timer").AddComponent<Flow.Timer>();
        timer._shouldCountBackward = false;
        timer._countUpTarget = 3600f;
        timer._shouldFireEventOnTimeUp = false;
        timer._shouldStartTimerOnStart = false;
        return timer;
    }
}
