using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Desktop.Tests;

/// <summary>The real window played with the keyboard alone: keys sent by xdotool from outside, no click at all.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests
{
    [SkippableFact]
    public void ASmallGameIsPlayedToItsEndWithKeysSentFromOutsideAndNotOneClick()
    {
        using var play = PlayWindow.Boot(rows: 2, columns: 3);
        int presses = 0;
        var keys = OutsideKeys(play.World, play.Clicks, () => presses++);
        play.Clicks.FocusWindow();
        using var _ = play.World.Enter();
        var game = GameMgr.Instance!;
        var player = new AutoPlayer(keys);

        Assert.True(player.PlayToGameOver(maxMoves: 120), $"stuck after {player.Placements} placements");
        Assert.True(game.GameIsOver);
        Assert.Equal(5, TilePlacementMgr.Instance!.GetTotalNumberOfPlacedTiles());
        Assert.True(keys.Keys >= player.Placements * 2, $"{keys.Keys} keys for {player.Placements} placements");
        Assert.Equal(0, presses);
        Assert.Equal(0, play.Clicks.Clicks);
    }

    public static TheoryData<int, int> Sizes => new() { { 1280, 800 }, { 800, 1000 } };

    /// <summary>The board's cursor with the picked tile's preview under it, and a focused menu button, as a player sees them.</summary>
    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void TheBoardsCursorAndAMenusFocusedButtonStandOutInBothWindowShapes(int width, int height)
    {
        using var test = TestWindow.OpenGame(width, height, prepare: world => world.Prefs.SetInt(WildTilePopUpScript.PFKey_dontShow, 1));
        var clicks = new OutsideClicks(test.Window);
        clicks.FocusWindow();
        var keys = OutsideKeys(test.World, clicks, () => { });
        using var _ = test.World.Enter();
        var focus = test.World.Ui.navigation;
        var start = test.StartCell()!;

        // A tile picked by its digit, the cursor shown on the start cell and moved to the empty cell beside it.
        keys.Press(Key.D1);
        keys.Press(Key.Down);
        Assert.Same(start.BoardButton, focus.focused);
        keys.Press(Key.Right);
        var cell = GameBoardMgr.Instance!.GameBoardTilesMatrix[start.Row, start.Column + 1];
        Assert.Same(cell.BoardButton, focus.focused);
        var shot = test.Shoot(framesBefore: 6);
        TestShots.Keep(shot, $"keys-board-cursor-{width}x{height}");
        AssertFramed(shot, cell.GetComponent<RectTransform>()!.screenRect, focus);

        keys.Press(Key.Escape);
        keys.Press(Key.Down);
        var button = focus.focused!;
        Assert.True(button.transform.IsChildOf(MenuMgr.Instance!.MainMenuPanel!.transform), $"the focus is on '{button.name}', not in the menu");
        shot = test.Shoot(framesBefore: 6);
        TestShots.Keep(shot, $"keys-menu-focus-{width}x{height}");
        AssertFramed(shot, button.rectTransform.screenRect, focus);
        Assert.Equal(0, clicks.Clicks);
    }

    // The two rings on all four sides: the light one outside the dark one that hugs the control.
    private static void AssertFramed(Texture shot, Rect around, UiNavigation focus)
    {
        int inner = (int)MathF.Max(1f, MathF.Round(focus.frameInnerWidth * CanvasScale())), outer = (int)MathF.Max(1f, MathF.Round(focus.frameWidth * CanvasScale()));
        int cx = (int)around.center.X, cy = (int)around.center.Y;
        // The frame lies on whole pixels round the control: from each edge's last pixel inside it, outwards.
        int top = (int)MathF.Round(around.yMin), bottom = (int)MathF.Round(around.yMax) - 1;
        int left = (int)MathF.Round(around.xMin), right = (int)MathF.Round(around.xMax) - 1;
        var sides = new (int X, int Y, int Dx, int Dy)[] { (cx, top, 0, -1), (cx, bottom, 0, 1), (left, cy, -1, 0), (right, cy, 1, 0) };
        foreach (var (x, y, dx, dy) in sides)
        {
            var dark = shot.GetPixel(x + dx * (1 + (inner - 1) / 2), y + dy * (1 + (inner - 1) / 2));
            var light = shot.GetPixel(x + dx * (1 + inner + (outer - 1) / 2), y + dy * (1 + inner + (outer - 1) / 2));
            Assert.True(TestWindow.Near(light, focus.frameColor, 24), $"no light ring beside ({x},{y}) going ({dx},{dy}): {light}");
            Assert.True(TestWindow.Near(dark, focus.frameInnerColor, 24), $"no dark ring beside ({x},{y}) going ({dx},{dy}): {dark}");
        }
        float CanvasScale() => MenuMgr.Instance!.MainMenuCanvas!.GetComponent<Canvas>()!.scaleFactor;
    }

    /// <summary>Keys from outside: xdotool at the X server, the window reading them like any other; pointer presses are counted.</summary>
    private static KeysOnlyTable OutsideKeys(World world, OutsideClicks clicks, Action pointerPressed) => new(world, (key, shift) =>
    {
        clicks.Key((shift ? "shift+" : "") + KeySym(key));
        Seen(world, pointerPressed);
    }, count =>
    {
        for (int i = 0; i < count; i++)
        {
            clicks.Frames(1);
            Seen(world, pointerPressed);
        }
    });

    private static void Seen(World world, Action pointerPressed)
    {
        foreach (var e in world.Input.FrameEvents)
            if (e.Kind == InputEventKind.PointerDown) pointerPressed();
    }

    private static string KeySym(Key key) => key switch
    {
        Key.Enter => "Return",
        Key.Escape => "Escape",
        Key.Tab => "Tab",
        Key.Space => "space",
        Key.Left or Key.Right or Key.Up or Key.Down or Key.Delete or Key.Home or Key.End => key.ToString(),
        Key.PageUp => "Prior",
        Key.PageDown => "Next",
        Key.LeftBracket => "bracketleft",
        Key.RightBracket => "bracketright",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(),
        >= Key.A and <= Key.Z => key.ToString().ToLowerInvariant(),
        _ => throw new ArgumentException($"no key name for {key}"),
    };
}
