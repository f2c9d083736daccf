using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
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
    public const int SortOrder = 25;

    public static readonly Vector2 LandscapeButton = new(300f, 68f), PortraitButton = new(460f, 76f);
    private const float Spacing = 16f;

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

    public static Parts Build(World world)
    {
        var canvas = UiKit.Canvas(world, "MainMenuCanvas", SortOrder);
        var switcher = canvas.gameObject.AddComponent<UILayoutObjectSwitcher>();

        var screen = UiKit.Card(canvas, "MainMenuPanel", "Tessera", Vector2.Zero);
        var body = screen.Body;
        var grid = body.gameObject.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.childAlignment = TextAlign.MiddleCenter;
        grid.spacing = new Vector2(Spacing, Spacing);

        Button Item(string name, string label, Color color) =>
            UiKit.Button(body, name, label, 28f, color, color == UiKit.Accent ? UiKit.Track : UiKit.Ink);
        var resume = Item("ResumeButton", "Resume", UiKit.Accent);
        var newGame = Item("NewGameMenuButton", "New game", UiKit.ButtonColor);
        var picker = Item("TilePickerButton", "Tile picker", UiKit.ButtonColor);
        var allTiles = Item("AllTilesButton", "All tiles", UiKit.ButtonColor);
        var help = Item("HelpButton", "How to play", UiKit.ButtonColor);
        var settings = Item("SettingsButton", "Settings", UiKit.ButtonColor);
        var quit = Item("QuitButton", "Quit", UiKit.Quiet);
        int count = body.transform.childCount;

        var mainMenu = screen.Root.AddComponent<MainMenu>();

        void Arrange(bool landscape)
        {
            int columns = landscape ? 2 : 1;
            var cell = landscape ? LandscapeButton : PortraitButton;
            int rows = (count + columns - 1) / columns;
            grid.constraintCount = columns;
            grid.cellSize = cell;
            var size = new Vector2(columns * cell.X + (columns - 1) * Spacing, rows * cell.Y + (rows - 1) * Spacing);
            UiKit.PlaceCard(screen.Card.rectTransform, size + new Vector2(56f, UiKit.TitleHeight + 8f + 28f), margin: 24f);
        }
        switcher.OnObjectSwitched.AddListener(Arrange);
        Arrange(world.Screen.aspect >= switcher.__aspectThreshold);

        // No menu shows until a control opens one.
        screen.Root.SetActive(false);
        canvas.gameObject.SetActive(false);
        return new Parts(canvas, screen.Root, mainMenu, switcher, screen.Close, resume, newGame, picker, allTiles, help,
            settings, quit);
    }
}
