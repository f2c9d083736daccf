using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Desktop.Tests;

/// <summary>
/// What the player sees move, frame by frame in the real window: a rejected tile's marked sides, a refused tap
/// and the game-over animation, with and without reduced motion. No part of the screen flashes more than three
/// times in any second, and under reduced motion the finished picture holds still while it glows.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MotionWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly float TapFeedbackSeconds = Tessera.Game.Ui.TapFeedback.RiseSeconds;

    /// <summary>A flash is a rise and a fall (or a fall and a rise) of a tenth of the brightest there is, as for the three-flash rule.</summary>
    private const double FlashStep = 0.1;

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoPartOfTheScreenFlashesMoreThanThreeTimesASecond(bool reducedMotion)
    {
        using var play = PlayWindow.Boot(3, 3);
        using var _ = play.World.Enter();
        PlaySettings.Of(play.World).ReducedMotion = reducedMotion;
        var frames = new List<Texture>();
        void Watch(int count)
        {
            for (int i = 0; i < count; i++) frames.Add(play.Shoot(framesBefore: 0));
        }

        // A tile that does not fit, its sides marked for the time it lies there; then a tap on a filled cell.
        var board = GameBoardMgr.Instance!.GameBoardTilesMatrix;
        var start = play.StartCell()!;
        var misfit = play.HandButton(start.TileOnThisBoardTile!.TileInfo.MyTileType, Misfit(start.TileOnThisBoardTile.TileInfo.Background.ColorName));
        HandPages.BringIntoView(play.Clicks, misfit);
        play.Clicks.Tap(misfit.GetComponent<RectTransform>()!);
        play.Clicks.Tap(board[start.Row, start.Column + 1].GetComponent<RectTransform>()!);
        Watch(60);
        play.Clicks.Tap(start.GetComponent<RectTransform>()!);
        Watch(30);

        // The board filled outward from the start with wild tiles, which fit anywhere; the last one starts the
        // game-over animation.
        foreach (var cell in board.Cast<GameBoardTile>().OrderBy(c => Math.Abs(c.Row - start.Row) + Math.Abs(c.Column - start.Column)))
            if (!cell.isATilePlacedAtThisPosition) play.Lay(play.WildButton(), cell);
        Assert.True(GameMgr.Instance!.GameIsOver);
        int animationStart = frames.Count;
        Watch(110);

        var worst = WorstFlashesInASecond(frames);
        output.WriteLine($"{(reducedMotion ? "reduced" : "full")} motion: at most {worst.Flashes} flashes in a second, at {worst.Where} from frame {worst.From}");
        Assert.True(worst.Flashes <= 3, $"{worst.Flashes} flashes in a second at {worst.Where} (frames {worst.From}–{worst.From + 60})");
        // The count sees what moves: the glow rising and fading over the finished picture is one flash.
        Assert.True(worst.Flashes >= 1, "no flash seen at all, not even the game-over glow's");
        if (!reducedMotion) return;
        // Under reduced motion the glowing picture holds still: from the moment the last tile's "+1" has faded
        // where it stood to the end of the animation, every frame is the same picture.
        int from = animationStart + (int)(TapFeedbackSeconds * 60) + 2;
        int moving = Enumerable.Range(from, 25).Count(i => Differing(frames[i], frames[from]) > 0);
        Assert.True(moving == 0, $"{moving} of 25 frames of the reduced animation differ from the one before them");
    }

    // A colour unlike the start tile's background, so the tile laid beside it is refused.
    private static ConfigMgr.ColorNames Misfit(ConfigMgr.ColorNames startBackground) =>
        startBackground == ConfigMgr.ColorNames.Red ? ConfigMgr.ColorNames.Blue : ConfigMgr.ColorNames.Red;

    /// <summary>
    /// The most flashes any block of the screen (160 pixels square, every 80 pixels) makes in a second of game
    /// time, from the blocks' mean relative luminance frame by frame.
    /// </summary>
    private static (int Flashes, string Where, int From) WorstFlashesInASecond(List<Texture> frames)
    {
        const int cell = 80;
        int columns = frames[0].width / cell, rows = frames[0].height / cell;
        var means = frames.Select(f => CellLuminance(f, cell, columns, rows)).ToList();
        var worst = (Flashes: 0, Where: "nowhere", From: 0);
        for (int r = 0; r + 1 < rows; r++)
        for (int c = 0; c + 1 < columns; c++)
        {
            var light = means.Select(m => (m[r, c] + m[r, c + 1] + m[r + 1, c] + m[r + 1, c + 1]) / 4).ToArray();
            var turns = Changes(light);
            // Two changes make a flash; count the changes within each second (60 frames).
            for (int i = 0; i < turns.Count; i++)
            {
                int within = turns.Skip(i).TakeWhile(t => t < turns[i] + 60).Count();
                if (within / 2 > worst.Flashes) worst = (within / 2, $"the block at ({c * cell}, {r * cell})", turns[i]);
            }
        }
        return worst;
    }

    // The mean relative luminance of each square of the picture, every other pixel of it read.
    private static double[,] CellLuminance(Texture picture, int cell, int columns, int rows)
    {
        var sums = new double[rows, columns];
        var px = picture.pixels;
        for (int y = 0; y < rows * cell; y += 2)
        for (int x = 0; x < columns * cell; x += 2)
        {
            int i = (y * picture.width + x) * 4;
            sums[y / cell, x / cell] += 0.2126 * Linear[px[i]] + 0.7152 * Linear[px[i + 1]] + 0.0722 * Linear[px[i + 2]];
        }
        double samples = cell / 2 * (cell / 2);
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < columns; c++) sums[r, c] /= samples;
        return sums;
    }

    private static readonly double[] Linear = Enumerable.Range(0, 256).Select(v => v / 255.0)
        .Select(c => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4)).ToArray();

    /// <summary>
    /// The frames at which the light has changed by a flash's step: the first change either way, then each one
    /// the other way from the brightest or darkest it reached since.
    /// </summary>
    private static List<int> Changes(double[] light)
    {
        var changes = new List<int>();
        double low = light[0], high = light[0];
        int direction = 0;
        for (int i = 1; i < light.Length; i++)
        {
            low = Math.Min(low, light[i]);
            high = Math.Max(high, light[i]);
            bool rose = light[i] - low >= FlashStep, fell = high - light[i] >= FlashStep;
            if ((direction <= 0 && rose) || (direction >= 0 && fell))
            {
                direction = rose && direction <= 0 ? 1 : -1;
                changes.Add(i);
                low = high = light[i];
            }
        }
        return changes;
    }

    private static int Differing(Texture a, Texture b)
    {
        int count = 0;
        for (int i = 0; i < a.pixels.Length; i += 4)
            if (Math.Abs(a.pixels[i] - b.pixels[i]) > 2 || Math.Abs(a.pixels[i + 1] - b.pixels[i + 1]) > 2 || Math.Abs(a.pixels[i + 2] - b.pixels[i + 2]) > 2) count++;
        return count;
    }
}
