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
/// The main-menu layer and its main menu: resume, new game, tile picker, all tiles, coin shop, colours, palettes, help,
/// settings and quit.
/// The buttons stand in two columns in a landscape window and in one column in a portrait one; a row the
/// buttons cannot fill (the first, with an odd count in two columns) shares its width among the buttons it has,
/// so no button stands beside an empty place. The layer's other panels (help, all tiles, colours, palettes) are
/// built onto it by their own layouts.
/// </summary>
public static class MainMenuLayout
{
    public static readonly Vector2 LandscapeButton = new(300f, 68f), PortraitButton = new(460f, 76f);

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
        Button HelpButton,
        Button SettingsButton,
        Button QuitButton);

    public static Parts Build(World world, MenuMgr menus, GameMgr game)
    {
        var canvas = UiKit.Canvas(world, "MainMenuCanvas", CanvasOrder.MainMenu);
        var switcher = canvas.gameObject.AddComponent<UILayoutObjectSwitcher>();

        var screen = UiKit.Card(canvas, "MainMenuPanel", "Tessera", Vector2.Zero);
        var body = screen.Body;

        Button Item(string name, string label, Color color) =>
            UiKit.Button(body, name, label, Theme.MenuSize, color, color == Theme.Accent ? Theme.Track : Theme.Ink);
        var resume = Item("ResumeButton", "Resume", Theme.Accent);
        var newGame = Item("NewGameMenuButton", "New game", Theme.ButtonFace);
        var picker = Item("TilePickerButton", "Tile picker", Theme.ButtonFace);
        var allTiles = Item("AllTilesButton", "All tiles", Theme.ButtonFace);
        var shop = Item("CoinShopButton", "Coin shop", Theme.ButtonFace);
        var colours = Item("ColorsButton", "Colours", Theme.ButtonFace);
        var palettes = Item("PalettesButton", "Palettes", Theme.ButtonFace);
        var help = Item("HelpButton", "How to play", Theme.ButtonFace);
        var settings = Item("SettingsButton", "Settings", Theme.ButtonFace);
        var quit = Item("QuitButton", "Quit", Theme.Quiet);
        var buttons = new[] { resume, newGame, picker, allTiles, shop, colours, palettes, help, settings, quit };

        var mainMenu = screen.Root.AddComponent<MainMenu>();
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
        help.onClick.AddListener(menus.ShowHelpMenu);
        settings.onClick.AddListener(menus.ShowSettingsMenu);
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
            UiKit.PlaceCard(screen.Card.rectTransform, size + new Vector2(2f * Theme.CardPadding, Theme.TitleHeight + 8f + Theme.CardPadding), margin: Theme.CardMargin);
        }
        switcher.OnObjectSwitched.AddListener(Arrange);
        Arrange(world.Screen.aspect >= switcher.__aspectThreshold);

        // No menu shows until a control opens one.
        screen.Root.SetActive(false);
        canvas.gameObject.SetActive(false);
        return new Parts(canvas, screen.Root, mainMenu, switcher, screen.Close, resume, newGame, picker, allTiles, shop, colours,
            palettes, help, settings, quit);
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
