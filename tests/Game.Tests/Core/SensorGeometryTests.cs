/*
 * Checks that the edge sensors of a tile lie where colour matching needs them. Two tests put tiles
 * on the board through BoardFixture, turn them, run a physics step and compare the overlapping
 * trigger pairs with pairs worked out from cell, side and slot. The other two read the tile
 * templates without laying anything, and compare the layer each sensor belongs to with the
 * element's shape and with the pixels of its foreground texture. Turned and Step supply the
 * expected geometry, and both rely on Directions running clockwise in steps of one.
 */
using Tessera.Engine.Physics;
using Tessera.Game.Core;
using Tessera.Game.Tests.Hosting;
using Direction = Tessera.Game.Core.TileEdgeColorMatchChecker.Directions;
using Names = Tessera.Game.Core.ConfigMgr.ColorNames;
using Types = Tessera.Game.Core.TileData.TileTypes;

namespace Tessera.Game.Tests.Core;

public class SensorGeometryTests
{
    private static readonly Types[] Elements = { Types.Earth, Types.Air, Types.Fire, Types.Water };

    public static TheoryData<Types> ElementData => new(Elements);

    /// <summary>A label turned anticlockwise by quarter turns: north goes to west.</summary>
    private static Direction Turned(Direction label, int quarterTurns) => (Direction)((((int)label - quarterTurns) % 4 + 4) % 4);

    /// <summary>
    /// Rows grow southward, so the cell across the north side is one row less. West is the
    /// fall-through case.
    /// </summary>
    private static (int Row, int Column) Step(Direction side) => side switch
    {
        Direction.North => (-1, 0), Direction.South => (1, 0), Direction.East => (0, 1), _ => (0, -1),
    };

    [Theory]
    [MemberData(nameof(ElementData))]
    public void OnAFullBoardEachSensorOverlapsExactlyItsFacingCounterpartAtEveryTurn(Types element)
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        // Takes the start tile away as well, so the nine tiles laid below are the only ones on the
        // cells.
        BoardFixture.ClearBoardDirectly(host);
        var board = host.Get<GameBoardMgr>();
        var m = board.GameBoardTilesMatrix;
        float size = board.GetBoardTileSize();

        // The centre is the element under test; around it every element appears, orthogonally and diagonally.
        var tiles = new ArtTile[3, 3];
        // Row by row this gives Earth, Air, Fire, then Water, the centre, Air, then Fire, Water,
        // Earth.
        for (int r = 0; r < 3; r++)
        for (int c = 0; c < 3; c++)
        {
            var type = r == 1 && c == 1 ? element : Elements[(r * 3 + c) % 4];
            tiles[r, c] = BoardFixture.PutTileDirectly(host, BoardFixture.DeckTile(host, type, Names.Red, Names.Blue), m[r, c]);
        }
        // The index serves two purposes: it tells the sensors of these nine tiles from other
        // triggers in the world, and it gives each pair one fixed order, so that (a, b) and (b, a)
        // count as the same entry in a set.
        var mine = tiles.Cast<ArtTile>().SelectMany(t => t.GetComponentsInChildren<BoxTrigger2D>())
            .Select((box, index) => (box, index)).ToDictionary(x => x.box, x => x.index);
        (BoxTrigger2D, BoxTrigger2D) Ordered(BoxTrigger2D a, BoxTrigger2D b) => mine[a] <= mine[b] ? (a, b) : (b, a);

        for (int centreTurn = 0; centreTurn < 4; centreTurn++)
        for (int othersTurn = 0; othersTurn < 4; othersTurn++)
        {
            var turns = new int[3, 3];
            for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                // Adding row and column gives adjacent outer cells different turns. With
                // othersTurn 3, cell [1, 2] gets (3 + 1 + 2) % 4 = 2.
                turns[r, c] = r == 1 && c == 1 ? centreTurn : (othersTurn + r + c) % 4;
                // Rotation is in degrees and grows anticlockwise, the same sense as Turned.
                tiles[r, c].transform.localRotation = 90f * turns[r, c];
            }
            // The pairs read below come from this step, so it must follow the turning of all nine
            // tiles.
            host.PhysicsStep();
            string at = $"centre turned {centreTurn}, others from {othersTurn}";

            // Every sensor faces the side its label says once turned, three to a side at the three slots.
            var placed = new Dictionary<TileEdgeColorMatchChecker, (int Row, int Column, Direction Side, int Slot)>();
            for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                var centre = m[r, c].GetWorldPosition();
                foreach (var sensor in tiles[r, c].__myTileEdgeColorMatchCheckers)
                {
                    var side = BoardFixture.WorldSide(sensor, centre);
                    Assert.True(side == Turned(sensor.CurDirOrientation, turns[r, c]), $"{sensor.name} of {tiles[r, c].TileInfo} faces {side}, {at}");
                    // The position along the side is a fraction of the tile size. About -1/3, 0
                    // and 1/3 become slots 0, 1 and 2: -0.33 * 3 rounds to -1, plus 1 is 0. The
                    // exact position is then compared with SlotPositions, since rounding alone
                    // would accept a sensor that is slightly off.
                    float along = BoardFixture.WorldAlong(sensor, centre, size);
                    int slot = (int)MathF.Round(along * 3f) + 1;
                    Assert.InRange(slot, 0, 2);
                    Assert.Equal(TileTemplates.SlotPositions[slot], along, 3);
                    placed[sensor] = (r, c, side, slot);
                }
                Assert.Equal(3, tiles[r, c].__myTileEdgeColorMatchCheckers.Length / 4);
                // Grouped by the side faced after turning, not by the label. Two sensors in one
                // slot would give a list such as 0, 1, 1 and fail.
                Assert.All(Enum.GetValues<Direction>(), d =>
                    Assert.Equal(new[] { 0, 1, 2 }, placed.Where(p => p.Key.ThisArtTileScript == tiles[r, c] && p.Value.Side == d).Select(p => p.Value.Slot).Order()));
            }

            // Expected: sensors of orthogonally adjacent cells on the shared side at the same place along it.
            var expected = new HashSet<(BoxTrigger2D, BoxTrigger2D)>();
            // Each matching pair is met twice, once from either end; Ordered turns both into one
            // entry.
            foreach (var (a, pa) in placed)
            foreach (var (b, pb) in placed)
            {
                var (dr, dc) = Step(pa.Side);
                if (pb.Row == pa.Row + dr && pb.Column == pa.Column + dc && pb.Side == BoardFixture.Opposite(pa.Side) && pb.Slot == pa.Slot)
                    expected.Add(Ordered(a.GetComponent<BoxTrigger2D>()!, b.GetComponent<BoxTrigger2D>()!));
            }
            // A 3 by 3 board has 6 shared sides between columns and 6 between rows, each with 3
            // slots, which makes 36 pairs. This also guards against an empty expected set that
            // would match an empty result.
            Assert.Equal(12 * 3, expected.Count);

            var actual = host.World.Physics.CurrentPairs
                .Where(p => mine.ContainsKey(p.first) && mine.ContainsKey(p.second))
                .Select(p => Ordered(p.first, p.second)).ToHashSet();
            Assert.True(expected.SetEquals(actual), $"pairs differ, {at}: missing {expected.Except(actual).Count()}, extra {string.Join("; ", actual.Except(expected).Select(Describe))}");

            // Nothing else in the world lies under a centre sensor: no diagonal tile, no sensor of its own tile.
            foreach (var sensor in tiles[1, 1].__myTileEdgeColorMatchCheckers)
            {
                var box = sensor.GetComponent<BoxTrigger2D>()!;
                // This query is not limited to the nine tiles, so any foreign trigger under the
                // sensor would show up. It also returns the sensor's own box, which is left out
                // when the single partner is picked.
                var under = host.World.Physics.OverlapBox(box.bounds);
                var partner = Assert.Single(under, b => b != box);
                Assert.Contains(Ordered(box, partner), expected);
                Assert.True(host.World.Physics.AreOverlapping(box, partner));
            }
        }
    }

    [Fact]
    public void OnAnEmptyBoardATilesSensorsOverlapNothing()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        BoardFixture.ClearBoardDirectly(host);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        foreach (var element in Elements)
        {
            var tile = BoardFixture.PutTileDirectly(host, BoardFixture.DeckTile(host, element, Names.Green, Names.Purple), m[1, 1]);
            var boxes = tile.GetComponentsInChildren<BoxTrigger2D>().ToHashSet();
            for (int turn = 0; turn < 4; turn++)
            {
                tile.transform.localRotation = 90f * turn;
                host.PhysicsStep();
                Assert.DoesNotContain(host.World.Physics.CurrentPairs, p => boxes.Contains(p.first) || boxes.Contains(p.second));
                // Each box finds only itself, so sensors of one tile do not touch each other near
                // the corners either.
                Assert.All(boxes, b => Assert.Equal(new[] { b }, host.World.Physics.OverlapBox(b.bounds)));
                // A sensor without a counterpart counts as legal, which is why an empty
                // neighbouring cell cannot make a tile clash.
                Assert.All(tile.__myTileEdgeColorMatchCheckers, s => Assert.True(s.IsLegalToPlace && s.OtherTileEdgeColorMatchChecker is null));
            }
            // Removed at once because the next element's tile goes on the same cell, where
            // leftover sensors would lie under the new ones.
            Tessera.Engine.Core.GameObject.DestroyImmediate(tile.gameObject);
        }
    }

    [Fact]
    public void EachElementsForegroundReachesADifferentSetOfSidesEvenWhenTurned()
    {
        using var host = GameHost.BootToGame();
        var templates = host.Get<ConfigMgr>().TileTypePrefabs.Select(t => t.GetComponent<ArtTile>()!).ToList();
        Assert.Equal(Elements.Order(), templates.Select(t => t.TileInfo.MyTileType).Order());

        var shapes = new List<int>();
        foreach (var template in templates)
        {
            // Builds a mask with one bit for each side that has at least one foreground sensor. A
            // sensor belongs to the foreground when its parent is the foreground renderer's
            // transform.
            int sides = template.__myTileEdgeColorMatchCheckers
                .Where(s => s.transform.parent == template.__foregroundSpriteRenderer!.transform)
                .Aggregate(0, (mask, s) => mask | 1 << (int)s.CurDirOrientation);
            // The mask is then rotated within four bits and its smallest value stands for the
            // shape. Sides 0 and 1 give 3, 6, 12 and 9, so 3; the opposite sides 0 and 2 give 5
            // and 10, so 5. Equal numbers would mean that two elements look alike after a turn.
            Assert.NotEqual(0, sides);
            // The same set turned any number of quarter turns counts as one shape.
            shapes.Add(Enumerable.Range(0, 4).Min(k => ((sides << k) | (sides >> (4 - k))) & 0xF));
        }
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
    }

    /// <summary>
    /// A foreground sensor lies where the painted foreground reaches the side (the middle of its span on the
    /// outermost pixel line is covered); a background sensor has no foreground pixel under its inner half.
    /// </summary>
    [Theory]
    [MemberData(nameof(ElementData))]
    public void SensorsBelongToTheLayerTheArtworkShowsUnderThem(Types element)
    {
        using var host = GameHost.BootToGame();
        var template = host.Get<ConfigMgr>().TileTypePrefabs.Select(t => t.GetComponent<ArtTile>()!).Single(t => t.TileInfo.MyTileType == element);
        var texture = template.__foregroundSpriteRenderer!.sprite!.texture;
        int n = texture.width;
        // Clamping lets a point exactly on the tile's edge be read: offset 0.5 gives pixel n, one
        // past the end, and becomes n - 1.
        bool Covered(int x, int y) => texture.GetPixel(Math.Clamp(x, 0, n - 1), Math.Clamp(y, 0, n - 1)).a > 0.5f;

        foreach (var sensor in template.__myTileEdgeColorMatchCheckers)
        {
            bool foreground = sensor.transform.parent == template.__foregroundSpriteRenderer.transform;
            // Slots run along x on the north and south sides and along y on the other two. Offsets
            // are in tile units, with the tile spanning -0.5 to 0.5.
            int slot = (int)MathF.Round((sensor.CurDirOrientation is Direction.North or Direction.South
                ? sensor.GetComponent<BoxTrigger2D>()!.offset.X : sensor.GetComponent<BoxTrigger2D>()!.offset.Y) * 3f) + 1;
            Assert.Equal(TileTemplates.IsForegroundSlot(element, sensor.CurDirOrientation, slot), foreground);

            // The sensor's area inside the tile, in pixels with y downward.
            var box = sensor.GetComponent<BoxTrigger2D>()!;
            // A box can reach past the tile's edge, where there is no artwork, so it is cut to the
            // tile first.
            float x0 = Math.Max(box.offset.X - box.size.X / 2, -0.5f), x1 = Math.Min(box.offset.X + box.size.X / 2, 0.5f);
            float y0 = Math.Max(box.offset.Y - box.size.Y / 2, -0.5f), y1 = Math.Min(box.offset.Y + box.size.Y / 2, 0.5f);
            // Rounding outward includes pixels that are only partly under the box. With n = 64, a
            // span from -0.1 to 0.1 becomes 25.6 to 38.4, so pixels 25 to 38 are read.
            int px0 = (int)MathF.Floor((x0 + 0.5f) * n), px1 = (int)MathF.Ceiling((x1 + 0.5f) * n);
            // Pixel rows count downward, so the upper edge y1 gives the first row: y1 = 0.5 is row
            // 0.
            int py0 = (int)MathF.Floor((0.5f - y1) * n), py1 = (int)MathF.Ceiling((0.5f - y0) * n);
            if (foreground)
            {
                int cx = (int)((box.offset.X + 0.5f) * n), cy = (int)((0.5f - box.offset.Y) * n);
                Assert.True(Covered(cx, cy), $"{element}: the foreground does not reach {sensor.name}");
            }
            else
            {
                // One covered pixel is enough to fail, while a foreground sensor only has to be
                // covered at its centre.
                int covered = 0;
                for (int y = py0; y < py1; y++)
                for (int x = px0; x < px1; x++)
                    if (Covered(x, y)) covered++;
                Assert.True(covered == 0, $"{element}: {covered} foreground pixels under background {sensor.name}");
            }
        }
    }

    private static string Describe((BoxTrigger2D, BoxTrigger2D) pair) =>
        $"{pair.Item1.gameObject.name} of {pair.Item1.gameObject.GetComponentInParent<ArtTile>()} with {pair.Item2.gameObject.name} of {pair.Item2.gameObject.GetComponentInParent<ArtTile>()}";
}
