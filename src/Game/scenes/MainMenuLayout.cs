using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Scenes;

/// <summary>
/// The main-menu layer and its main menu: resume, new game, tile picker, all tiles, coin shop, colours, palettes,
/// gallery, share, leaderboard, help, settings, statistics and quit, and below them two quiet links, the game's social
/// page and its privacy policy.
/// The buttons stand in two columns in a landscape window and in one column in a portrait one; a row the
/// buttons cannot fill (the first, with an odd count in two columns) shares its width among the buttons it has,
/// so no button stands beside an empty place. The layer's other panels (help, all tiles, colours, palettes) are
/// built onto it by their own layouts.
/// </summary>
public static class MainMenuLayout
{
    /// <summary>
    /// Each size sets both the grid cell and, through Arrange, the card around the grid, so a
    /// change here resizes the card too.
    /// </summary>
    public static readonly Vector2 LandscapeButton = new(300f, 68f), PortraitButton = new(460f, 76f);

    /// <summary>The height of the row of links at the card's foot.</summary>
    public const float LinkHeight = 44f;

    public const string ShareLabel = "Share board", SocialPageLabel = "Follow Tessera", PrivacyPolicyLabel = "Privacy policy";

    /// <summary>What the layout hands to the menus.</summary>
    public sealed record Parts(
        Canvas MainMenuCanvas,
        GameObject MainMenuPanel,
        MainMenu MainMenu,
        UILayoutObjectSwitcher Switcher,
        Button CloseButton,
        Button ResumeButton,
        Button NewGameButton,
        Button TilePickerButton,
        Button AllTilesButton,
        Button CoinShopButton,
        Button ColorsButton,
        Button PalettesButton,
        Button GalleryButton,
        Button ShareButton,
        Button LeaderboardButton,
        Button HelpButton,
        Button SettingsButton,
        Button StatisticsButton,
        Button QuitButton,
        Button SocialPageButton,
        Button PrivacyPolicyButton);

    public static Parts Build(World world, MenuMgr menus, GameMgr game, Gallery.ShareApp share, Gallery.LikeApp like)
    {
        var canvas = UiKit.Canvas(world, "MainMenuCanvas", CanvasOrder.MainMenu);
        var switcher = canvas.gameObject.AddComponent<UILayoutObjectSwitcher>();

        var screen = UiKit.Card(canvas, "MainMenuPanel", "Tessera", Vector2.Zero);
        // The buttons take the body but for the row of links at its foot.
        var body = UiKit.Element(screen.Body, "Buttons");
        body.offsetMax = new Vector2(0f, -(LinkHeight + Theme.ItemSpacing));
        var links = UiKit.Element(screen.Body, "Links");
        links.anchorMin = new Vector2(0f, 1f);
        links.offsetMin = new Vector2(0f, -LinkHeight);

        Button Item(string name, string label, Color color) =>
            UiKit.Button(body, name, label, Theme.MenuSize, color, color == Theme.Accent ? Theme.Track : Theme.Ink);
        Button Link(string name, string label, float from, float to)
        {
            // Plain words on the card until pointed at: they lead out of the game, so they stay out of the way.
            var link = UiKit.Button(links, name, label, Theme.BodySize, Theme.Card, Theme.Ink.WithAlpha(Theme.SecondaryInk + 0.1f));
            link.rectTransform.anchorMin = new Vector2(from, 0f);
            link.rectTransform.anchorMax = new Vector2(to, 1f);
            link.rectTransform.offsetMin = link.rectTransform.offsetMax = Vector2.Zero;
            return link;
        }
        var resume = Item("ResumeButton", "Resume", Theme.Accent);
        var newGame = Item("NewGameMenuButton", "New game", Theme.ButtonFace);
        var picker = Item("TilePickerButton", "Tile picker", Theme.ButtonFace);
        var allTiles = Item("AllTilesButton", "All tiles", Theme.ButtonFace);
        var shop = Item("CoinShopButton", "Coin shop", Theme.ButtonFace);
        var colours = Item("ColorsButton", "Colours", Theme.ButtonFace);
        var palettes = Item("PalettesButton", "Palettes", Theme.ButtonFace);
        var gallery = Item("GalleryButton", "Gallery", Theme.ButtonFace);
        var shareBoard = Item("ShareButton", ShareLabel, Theme.ButtonFace);
        var leaderboard = Item("LeaderboardButton", "Leaderboard", Theme.ButtonFace);
        var help = Item("HelpButton", "How to play", Theme.ButtonFace);
        var settings = Item("SettingsButton", "Settings", Theme.ButtonFace);
        var statistics = Item("StatisticsButton", "Statistics", Theme.ButtonFace);
        var quit = Item("QuitButton", "Quit", Theme.Quiet);
        var buttons = new[] { resume, newGame, picker, allTiles, shop, colours, palettes, gallery, shareBoard, leaderboard, help, settings, statistics, quit };
        var social = Link("SocialPageButton", SocialPageLabel, 0.1f, 0.48f);
        var privacy = Link("PrivacyPolicyButton", PrivacyPolicyLabel, 0.52f, 0.9f);

        var mainMenu = screen.Root.AddComponent<MainMenu>();
        mainMenu.ViewGalleryButton = gallery;
        resume.onClick.AddListener(menus.ExitMenu);
        screen.Close.onClick.AddListener(menus.ExitMenu);
        newGame.onClick.AddListener(menus.ShowNewGamePanel);
        picker.onClick.AddListener(menus.ShowTilePickerCanvas);
        allTiles.onClick.AddListener(menus.ShowAllTilesUIPanel);
        shop.onClick.AddListener(menus.ShowCoinShopCanvas);
        // The colours screen opens on the palette in use, whatever was left unapplied.
        colours.onClick.AddListener(() => menus.SetUserSelctableColors(Tessera.Game.Core.ConfigMgr.Required.CurrentColorPallet));
        colours.onClick.AddListener(menus.ShowCustomizeColorsUIPanel);
        palettes.onClick.AddListener(menus.ShowPremadeColorPalletsPanel);
        gallery.onClick.AddListener(menus.ShowScreenShotGalleryCanvas);
        shareBoard.onClick.AddListener(share.HandleShareButtonClick);
        social.onClick.AddListener(like.NavigateToFacebookPage);
        privacy.onClick.AddListener(game.HandlePrivacyPolicyButtonClick);
        leaderboard.onClick.AddListener(menus.ShowLeaderboardCanvas);
        help.onClick.AddListener(menus.ShowHelpMenu);
        settings.onClick.AddListener(menus.ShowSettingsMenu);
        statistics.onClick.AddListener(menus.ShowStatisticsCanvas);
        quit.onClick.AddListener(game.HandleExitButtonClick);

        void Arrange(bool landscape)
        {
            int columns = landscape ? 2 : 1;
            var cell = landscape ? LandscapeButton : PortraitButton;
            var rows = Rows(buttons.Length, columns);
            for (int row = 0, next = 0; row < rows.Count; row++)
                for (int place = 0; place < rows[row]; place++)
                    PlaceInRow(buttons[next++].rectTransform, row, rows.Count, place, rows[row]);
            var size = new Vector2(columns * cell.X + (columns - 1) * Theme.ItemSpacing, rows.Count * cell.Y + (rows.Count - 1) * Theme.ItemSpacing);
            var framing = new Vector2(2f * Theme.CardPadding, Theme.TitleHeight + 8f + Theme.CardPadding + LinkHeight + Theme.ItemSpacing);
            UiKit.PlaceCard(screen.Card.rectTransform, size + framing, margin: Theme.CardMargin);
        }
        switcher.OnObjectSwitched.AddListener(Arrange);
        Arrange(world.Screen.aspect >= switcher.__aspectThreshold);

        // No menu shows until a control opens one.
        screen.Root.SetActive(false);
        canvas.gameObject.SetActive(false);
        return new Parts(canvas, screen.Root, mainMenu, switcher, screen.Close, resume, newGame, picker, allTiles, shop, colours,
            palettes, gallery, shareBoard, leaderboard, help, settings, statistics, quit, social, privacy);
    }

    /// <summary>How many buttons each row holds: full rows of <paramref name="columns"/>, the remainder first.</summary>
    private static List<int> Rows(int count, int columns)
    {
        var rows = new List<int>();
        if (count % columns != 0) rows.Add(count % columns);
        for (int i = 0; i < count / columns; i++) rows.Add(columns);
        return rows;
    }

    /// <summary>
    /// A button as a share of the body, the spacing taken evenly out of every row and place, so all buttons of a
    /// row are alike and they shrink with a card the window has shrunk rather than spill out of it.
    /// </summary>
    private static void PlaceInRow(RectTransform button, int row, int rows, int place, int places)
    {
        button.anchorMin = new Vector2((float)place / places, (float)row / rows);
        button.anchorMax = new Vector2((float)(place + 1) / places, (float)(row + 1) / rows);
        button.pivot = new Vector2(0.5f, 0.5f);
        float across = Theme.ItemSpacing / places, down = Theme.ItemSpacing / rows;
        button.offsetMin = new Vector2(place * across, row * down);
        button.offsetMax = new Vector2((place + 1) * across - Theme.ItemSpacing, (row + 1) * down - Theme.ItemSpacing);
    }
}
