using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Platform;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Flow;

/// <summary>
/// Reduced motion: the game-over animation, the marks of a failing side and the tap feedback hold still, and
/// the setting starts on when the desktop asks for less animation; in neither mode does anything repeat more
/// than three times a second.
/// </summary>
public class ReducedMotionTests
{
    private sealed class Desktop(bool? asks) : IDesktopPreferences
    {
        public bool? AsksForReducedMotion { get; set; } = asks;
    }

    /// <summary>Fills a 3 × 3 board with wild tiles through the hand and returns the draw list of every frame of the animation.</summary>
    private static List<DrawCommand[]> GameOverFrames(GameHost host)
    {
        var player = new Player(host);
        foreach (var cell in player.CellsOutwardFromTheStart()) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        Assert.True(host.Game!.GameIsOver);
        var frames = new List<DrawCommand[]>();
        var board = host.Get<GameBoardMgr>().GameBoardPanel!.gameObject;
        // The animation runs while the board's panel is hidden.
        for (int i = 0; i < 200 && !board.activeSelf; i++)
        {
            frames.Add(host.Draw().Commands.ToArray());
            host.Frame();
        }
        Assert.True(board.activeSelf, "the animation did not end");
        return frames;
    }

    // Where a command draws, what and how turned: an element that moves, grows or turns draws somewhere new.
    private static (DrawCommandKind, Engine.Mathematics.Rect, float, Texture?, Engine.Mathematics.Rect, string?) Geometry(DrawCommand c) =>
        (c.Kind, c.Destination, c.Rotation, c.Texture, c.Source, c.Text);

    /// <summary>What a later frame draws where the first drew nothing: the elements that moved, as text for the failure message.</summary>
    private static List<string> Moved(DrawCommand[] first, DrawCommand[] later)
    {
        var places = first.Select(Geometry).ToHashSet();
        return later.Where(c => !places.Contains(Geometry(c)))
            .Select(c => $"{c.Kind} {c.Texture?.name ?? c.Text} at {c.Destination.center} {c.Destination.size}").ToList();
    }

    [Fact]
    public void ReducedMotionLeavesNoMovingElementInTheGameOverAnimation()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        PlaySettings.Of(host.World).ReducedMotion = true;
        var frames = GameOverFrames(host);
        Assert.True(frames.Count >= 60, $"{frames.Count} frames of animation");
        // From the first frame the animation draws (the one the last tile was laid in opened it) to its end,
        // nothing is drawn anywhere new: nothing moves, grows or turns. (The last tile's "+1" may fade where it is.)
        for (int i = 2; i < frames.Count; i++)
        {
            var moved = Moved(frames[1], frames[i]);
            Assert.True(moved.Count == 0, $"frame {i} of {frames.Count} draws what the first did not: " + string.Join("; ", moved.Take(5)));
        }
        // Nor does the glow pulse: its strength is one and the same throughout.
        var glows = frames.Skip(1).SelectMany(f => f.Where(c => c.Kind == DrawCommandKind.BeginGlow)).Select(c => (c.GlowIntensity, c.GlowScattering)).ToHashSet();
        Assert.Equal(new[] { (GameMgr.StillGlowIntensity, GameMgr.StillGlowScattering) }, glows);
        var sparks = frames[1].Count(c => c.Kind == DrawCommandKind.FillRect && c.Color == Tessera.Game.Scenes.Theme.SparkStart);
        Assert.True(sparks >= 20, $"{sparks} still sparks stand over the picture");
        Assert.All(host.Game!.PlacedTilesParent!.transform.children, t => Assert.Equal(TilePlacementMgr.Required.GetTileScaleValueForBaord(), t.localScale));
    }

    [Fact]
    public void WithoutReducedMotionTheGameOverAnimationMovesAndItsGlowFadesOnce()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var frames = GameOverFrames(host);
        Assert.Contains(Enumerable.Range(2, frames.Count - 2), i => Moved(frames[1], frames[i]).Count > 0);
        // The glow's strength only ever falls: one fade, never a flash.
        var glow = frames.Select(f => f.FirstOrDefault(c => c.Kind == DrawCommandKind.BeginGlow && c.GlowIntensity > 1f).GlowIntensity)
            .Where(g => g > 0f).ToList();
        Assert.True(glow.Count > 30);
        Assert.Equal(glow.OrderByDescending(g => g), glow);
    }

    [Fact]
    public void AFailingSideIsMarkedStillInTheMiddleOfItsSideUnderReducedMotion()
    {
        foreach (bool still in new[] { true, false })
        {
            using var host = GameHost.BootToGameOnBoard(3, 3);
            PlaySettings.Of(host.World).ReducedMotion = still;
            var markers = LightMarkers(host);
            var first = markers.Select(m => m.localPosition).ToArray();
            host.RunFor(0.3f);
            var later = markers.Select(m => m.localPosition).ToArray();
            if (still)
            {
                Assert.Equal(first, later);
                foreach (var marker in markers)
                {
                    var slide = marker.gameObject.GetComponent<LoopingAnimation>()!;
                    Assert.Equal((slide.from + slide.to) / 2f, marker.localPosition);
                    Assert.True(marker.gameObject.activeInHierarchy, "the failing side is no longer marked");
                }
            }
            else Assert.NotEqual(first, later);
        }
    }

    // An orange tile laid amid four red ones fails on every side: its markers light up, and it lies there a while.
    private static List<Engine.Core.Transform> LightMarkers(GameHost host)
    {
        BoardFixture.ClearBoardDirectly(host);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        var red = BoardFixture.DeckTile(host, TileData.TileTypes.Earth, ConfigMgr.ColorNames.Red, ConfigMgr.ColorNames.Blue);
        foreach (var (r, c) in new[] { (0, 1), (1, 0), (1, 2), (2, 1) }) BoardFixture.PutTileDirectly(host, red, m[r, c]);
        var player = new Player(host);
        var orange = BoardFixture.DeckTile(host, TileData.TileTypes.Earth, ConfigMgr.ColorNames.Orange, ConfigMgr.ColorNames.Green);
        player.Select(BoardFixture.ForceTileIntoHand(host, orange.gameObject));
        player.TapCell(m[1, 1]);
        host.StepUntil(() => host.Get<TilePlacementMgr>().IsShowingRejectedTile, maxFrames: 10);
        var rejected = host.Game!.PlacedTilesParent!.GetComponentsInChildren<ArtTile>().Single(t => t.TileInfo.Background.ColorName == ConfigMgr.ColorNames.Orange);
        var lit = rejected.__myTileEdgeColorMatchCheckers.Where(BoardFixture.IsLit).Select(s => s.EdgeHighlighterAnimator!.transform).ToList();
        Assert.Equal(12, lit.Count);
        return lit;
    }

    [Fact]
    public void TheRefusedTapsFrameAndTheRisingPointStandStillUnderReducedMotion()
    {
        using var host = GameHost.BootToGame();
        PlaySettings.Of(host.World).ReducedMotion = true;
        var player = new Player(host);
        var feedback = host.Get<TapFeedback>();
        player.TapCell(player.StartCell);
        Assert.True(feedback.IsShaking);
        var places = new HashSet<Vector2>();
        while (feedback.IsShaking)
        {
            places.Add(feedback.ShakeFrame!.anchoredPosition);
            host.Frame();
        }
        Assert.Single(places);

        // A tile of the start tile's element beside it is a shape match, and its "+1" shows.
        var cell = player.Neighbour(0, 1);
        var choice = BoardFixture.ForceFittingTileIntoHand(host, cell);
        Assert.Equal(player.StartCell.TileOnThisBoardTile!.TileInfo.MyTileType, choice.Button.TileInfo!.MyTileType);
        player.Lay(choice, cell);
        var (mark, _) = feedback.RisingMarks.Single();
        var at = mark.anchoredPosition;
        host.RunFor(TapFeedback.RiseSeconds / 2f);
        Assert.Equal(at, mark.anchoredPosition);
    }

    /// <summary>Every repeated movement: the slide of a failing side's marker and the refused tap's shake.</summary>
    [Fact]
    public void NothingOnTheBoardSwingsMoreThanThreeTimesASecond()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var marker = LightMarkers(host).First();
        Assert.InRange(Swings(host, () => marker.localPosition.X + marker.localPosition.Y, 1f), 1, 3);

        var player = new Player(host);
        host.RunFor(2f);
        player.TapCell(player.Cell(0, 1));
        var feedback = host.Get<TapFeedback>();
        Assert.InRange(Swings(host, () => feedback.ShakeFrame!.anchoredPosition.X, TapFeedback.ShakeSeconds), 1, 3);
    }

    // Whole swings (there and back) a value makes in the given game time, counted by its turns of direction.
    private static int Swings(GameHost host, Func<float> value, float seconds)
    {
        int turns = 0, direction = 0;
        float last = value();
        for (float t = 0f; t < seconds; t += GameHost.FrameTime)
        {
            host.Frame();
            float now = value();
            int d = Math.Sign(now - last);
            if (d != 0 && direction != 0 && d != direction) turns++;
            if (d != 0) direction = d;
            last = now;
        }
        return (int)MathF.Ceiling(turns / 2f / seconds);
    }

    [Fact]
    public void ADesktopAskingForLessAnimationTurnsReducedMotionOnUntilThePlayerChooses()
    {
        var storage = new MemoryPreferencesStorage();
        using (var host = GameHost.Boot(storage))
        {
            host.World.Services.Set<IDesktopPreferences>(new Desktop(asks: true));
            host.StepUntil(() => host.Game is not null);
            host.Frames(10);
            var settings = PlaySettings.Of(host.World);
            Assert.True(settings.ReducedMotion);
            Assert.False(settings.ReducedMotionChosen);
            Assert.Equal(1, host.Log.Count(PlaySettings.FollowingDesktopLine));

            var menus = host.Get<MenuMgr>();
            menus.ShowSettingsMenu();
            host.Frame();
            var toggle = menus.SettingsMenuScript!.ReducedMotionToggle!;
            Assert.True(toggle.isOn, "the settings do not show the desktop's wish");
            host.Tap(toggle);
            Assert.False(toggle.isOn, "the tap did not switch the toggle");
            Assert.False(settings.ReducedMotion);
        }
        // The player's choice outlives the desktop's wish.
        using var next = GameHost.Boot(new MemoryPreferencesStorage(storage.Text));
        next.World.Services.Set<IDesktopPreferences>(new Desktop(asks: true));
        Assert.False(PlaySettings.Of(next.World).ReducedMotion);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(null)]
    public void ADesktopThatDoesNotAskOrCannotBeReadLeavesMotionOn(bool? asks)
    {
        using var host = GameHost.Boot();
        host.World.Services.Set<IDesktopPreferences>(new Desktop(asks));
        Assert.False(PlaySettings.Of(host.World).ReducedMotion);
        Assert.Equal(0, host.Log.Count(PlaySettings.FollowingDesktopLine));
    }

    /// <summary>A desktop that answers only after the game started is followed from then on.</summary>
    [Fact]
    public void ADesktopAnswerThatComesLateIsFollowedOnceItIsIn()
    {
        using var host = GameHost.BootToGame();
        var desktop = new Desktop(asks: null);
        host.World.Services.Set<IDesktopPreferences>(desktop);
        var settings = PlaySettings.Of(host.World);
        Assert.False(settings.ReducedMotion);
        desktop.AsksForReducedMotion = true;
        Assert.True(settings.ReducedMotion);
    }

    [Fact]
    public void AStoredValueThatIsNotAFlagIsRefusedWithALineAndTheDesktopDecides()
    {
        var storage = new MemoryPreferencesStorage("{ \"ReducedMotion\": { \"int\": 7 } }");
        using var host = GameHost.Boot(storage);
        host.World.Services.Set<IDesktopPreferences>(new Desktop(asks: true));
        Assert.True(PlaySettings.Of(host.World).ReducedMotion);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("'ReducedMotion'") && l.Text.Contains("an int 0 or 1"));
    }
}
