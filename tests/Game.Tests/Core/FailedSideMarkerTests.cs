using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Names = Tessera.Game.Core.ConfigMgr.ColorNames;
using Types = Tessera.Game.Core.TileData.TileTypes;

namespace Tessera.Game.Tests.Core;

public class FailedSideMarkerTests
{
    public static TheoryData<int> Turns => new(0, 1, 2, 3);

    /// <summary>
    /// An orange tile laid amid four red ones fails on every side, at every turn: each lit marker lies across its
    /// side, reaching well into both tiles, and never past the ends of the side, wherever its slide takes it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void AFailingSideIsMarkedAcrossTheSeamOnBothTilesThroughoutTheSlide(int quarterTurns)
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        BoardFixture.ClearBoardDirectly(host);
        var board = host.Get<GameBoardMgr>();
        var m = board.GameBoardTilesMatrix;
        var red = BoardFixture.DeckTile(host, Types.Earth, Names.Red, Names.Blue);
        foreach (var (r, c) in new[] { (0, 1), (1, 0), (1, 2), (2, 1) }) BoardFixture.PutTileDirectly(host, red, m[r, c]);

        var player = new Player(host);
        var button = BoardFixture.ForceTileIntoHand(host, BoardFixture.DeckTile(host, Types.Earth, Names.Orange, Names.Green).gameObject);
        player.TurnTo(button, quarterTurns);
        player.TapCell(m[1, 1]);
        var placement = host.Get<TilePlacementMgr>();
        host.StepUntil(() => placement.IsShowingRejectedTile, maxFrames: 10);
        var rejected = host.Game!.PlacedTilesParent!.GetComponentsInChildren<ArtTile>().Single(t => t.TileInfo.Background.ColorName == Names.Orange);
        Assert.Equal(12, rejected.__myTileEdgeColorMatchCheckers.Count(BoardFixture.IsLit));

        float cell = board.GetBoardTileSize();
        var centre = m[1, 1].GetWorldPosition();
        var origin = new Vector2(centre.X, centre.Y);
        // A dozen moments spread over a little more than one slide.
        for (int moment = 0; moment < 12; moment++)
        {
            foreach (var sensor in rejected.__myTileEdgeColorMatchCheckers)
            {
                var marker = sensor.EdgeHighlighterAnimator!;
                var sprite = marker.GetComponent<SpriteRenderer>()!.sprite!;
                var half = sprite.size / 2f;
                var corners = new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) }
                    .Select(p => (marker.transform.TransformPoint(p) - origin) / cell).ToArray();
                // Across the side: the normal points from the rejected tile to the neighbour.
                var side = BoardFixture.WorldSide(sensor, centre);
                var normal = side switch
                {
                    TileEdgeColorMatchChecker.Directions.North => Vector2.UnitY,
                    TileEdgeColorMatchChecker.Directions.South => -Vector2.UnitY,
                    TileEdgeColorMatchChecker.Directions.East => Vector2.UnitX,
                    _ => -Vector2.UnitX,
                };
                var along = new Vector2(normal.Y, -normal.X);
                float inward = corners.Min(p => Vector2.Dot(p, normal)), outward = corners.Max(p => Vector2.Dot(p, normal));
                string at = $"{sensor.name} facing {side} at moment {moment}";
                Assert.True(inward < 0.5f - 0.05f, $"{at} reaches only to {inward:0.000} into the rejected tile");
                Assert.True(outward > 0.5f + 0.05f, $"{at} reaches only to {outward:0.000} into the neighbour");
                Assert.True(corners.All(p => MathF.Abs(Vector2.Dot(p, along)) <= 0.5f), $"{at} runs past the end of its side");
            }
            host.Frames(5);
        }
    }

    /// <summary>
    /// The marker carries a light and a dark colour, so against any tile colour one of them stands out: every
    /// colour of every palette the game ships, and a grid of colours across the whole range a player can mix.
    /// </summary>
    [Fact]
    public void TheMarkerStandsOutAgainstAnyTileColour()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var texture = BoardFixture.Deck(host)[0].__myTileEdgeColorMatchCheckers[0].EdgeHighlighterAnimator!
            .GetComponent<SpriteRenderer>()!.sprite!.texture;
        var opaque = Enumerable.Range(0, texture.width * texture.height)
            .Select(i => texture.GetPixel(i % texture.width, i / texture.width)).Where(c => c.a >= 0.99f).ToList();
        double lightest = opaque.Max(ColourContrast.Luminance), darkest = opaque.Min(ColourContrast.Luminance);

        var config = host.Get<ConfigMgr>();
        var colours = config.DefaultColorPallet.Select(e => e.Color)
            .Concat(config.PremadeColorPalletsList.SelectMany(p => p.ColorPallet).Select(e => e.Color)).ToList();
        for (int r = 0; r <= 255; r += 51)
        for (int g = 0; g <= 255; g += 51)
        for (int b = 0; b <= 255; b += 51)
            colours.Add(Color.FromBytes((byte)r, (byte)g, (byte)b));

        Assert.All(colours, colour =>
        {
            double l = ColourContrast.Luminance(colour);
            double contrast = Math.Max(ColourContrast.Ratio(lightest, l), ColourContrast.Ratio(darkest, l));
            Assert.True(contrast >= 4.0, $"the marker stands out only {contrast:0.00}:1 on {colour.ToBytes()}");
        });
    }
}
