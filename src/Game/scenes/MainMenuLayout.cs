/*
 * Builds the main-menu layer once per scene and hands its pieces back in a record for the menu
 * manager to be wired with. Button clicks go straight to the menu manager, except quit, which goes
 * to the game manager. A local function sizes grid and card together, once during the build and
 * again on each switch event. The returned switcher and canvas are shared: the help layout hangs
 * its panel on the same canvas and listens to the same switcher.
 */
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
/// The main-menu layer and its main menu: resume, new game, tile picker, all tiles, help, settings and quit.
/// The buttons stand in two columns in a landscape window and in one column in a portrait one. The layer's
/// other panels (help, all tiles, colours, palettes) are built onto it by their own layouts.
/// </summary>
public static class MainMenuLayout
{
    /// <summary>
    /// Each size sets both the grid cell and, through Arrange, the card around the grid, so a
    /// change here resizes the card too.
    /// </summary>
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
        Button HelpButton,
        Button SettingsButton,
        Button QuitButton);

    public static Parts Build(World world, MenuMgr menus, GameMgr game)
    {
        var canvas = UiKit.Canvas(world, "MainMenuCanvas", CanvasOrder.MainMenu);
        var switcher = canvas.gameObject.AddComponent<UILayoutObjectSwitcher>();

        // The zero size never shows, since Arrange places the card before Build returns.
        var screen = UiKit.Card(canvas, "MainMenuPanel", "Tessera", Vector2.Zero);
        var body = screen.Body;
        var grid = body.gameObject.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.childAlignment = TextAlign.MiddleCenter;
        grid.spacing = new Vector2(Theme.ItemSpacing, Theme.ItemSpacing);

        Button Item(string name, string label, Color color) =>
            UiKit.Button(body, name, label, Theme.MenuSize, color, color == Theme.Accent ? Theme.Track : Theme.Ink);
        var resume = Item("ResumeButton", "Resume", Theme.Accent);
        var newGame = Item("NewGameMenuButton", "New game", Theme.ButtonFace);
        var picker = Item("TilePickerButton", "Tile picker", Theme.ButtonFace);
        var allTiles = Item("AllTilesButton", "All tiles", Theme.ButtonFace);
        var help = Item("HelpButton", "How to play", Theme.ButtonFace);
        var settings = Item("SettingsButton", "Settings", Theme.ButtonFace);
        var quit = Item("QuitButton", "Quit", Theme.Quiet);
        // Taken after the last Item call, because Arrange derives its rows from it; a button added
        // below this line would not be counted and the card would come out too short.
        int count = body.transform.childCount;

        var mainMenu = screen.Root.AddComponent<MainMenu>();
        resume.onClick.AddListener(menus.ExitMenu);
        screen.Close.onClick.AddListener(menus.ExitMenu);
        newGame.onClick.AddListener(menus.ShowNewGamePanel);
        picker.onClick.AddListener(menus.ShowTilePickerCanvas);
        allTiles.onClick.AddListener(menus.ShowAllTilesUIPanel);
        help.onClick.AddListener(menus.ShowHelpMenu);
        settings.onClick.AddListener(menus.ShowSettingsMenu);
        quit.onClick.AddListener(game.HandleExitButtonClick);

        void Arrange(bool landscape)
        {
            int columns = landscape ? 2 : 1;
            var cell = landscape ? LandscapeButton : PortraitButton;
            // Rounds up so a part-filled row still gets its height: 7 buttons in 2 columns give (7
            // + 1) / 2 = 4 rows, in 1 column 7.
            int rows = (count + columns - 1) / columns;
            grid.constraintCount = columns;
            grid.cellSize = cell;
            // Gaps lie only between cells, hence one fewer than the columns or rows: 4 landscape
            // rows take 4 × 68 plus 3 spacings.
            var size = new Vector2(columns * cell.X + (columns - 1) * Theme.ItemSpacing, rows * cell.Y + (rows - 1) * Theme.ItemSpacing);
            UiKit.PlaceCard(screen.Card.rectTransform, size + new Vector2(2f * Theme.CardPadding, Theme.TitleHeight + 8f + Theme.CardPadding), margin: Theme.CardMargin);
        }
        switcher.OnObjectSwitched.AddListener(Arrange);
        // Sizes the menu now, without waiting for a switch event; an aspect equal to the threshold
        // counts as landscape.
        Arrange(world.Screen.aspect >= switcher.__aspectThreshold);

        // No menu shows until a control opens one.
        screen.Root.SetActive(false);
        // Panel and canvas are switched off separately, so turning the canvas on for another
        // panel, such as help, does not bring up the main menu with it.
        canvas.gameObject.SetActive(false);
        return new Parts(canvas, screen.Root, mainMenu, switcher, screen.Close, resume, newGame, picker, allTiles, help,
            settings, quit);
    }
}
