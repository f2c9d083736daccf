namespace Tessera.Desktop.Tests;

/// <summary>Boxes less the boxes that cover them, as the disjoint boxes the window paints.</summary>
public sealed class BoxRegionTests
{
    private const int Side = 48;
    // Room for boxes that start before 0 or run past the side.
    private const int Offset = 8, Grid = Side + 40;

    [Fact]
    public void RandomBoxesLessRandomCoversAreExactlyTheCellsLeftInDisjointBoxes()
    {
        var random = new Random(11);
        var region = new BoxRegion();
        var parts = new List<(int X0, int Y0, int X1, int Y1)>();
        for (int trial = 0; trial < 400; trial++)
        {
            region.Clear();
            var expected = new bool[Grid, Grid];
            var added = Boxes(random, random.Next(1, 5));
            var taken = Boxes(random, random.Next(0, 12));
            foreach (var b in added) { region.Add(b); Mark(expected, b, true); }
            foreach (var b in taken) { region.Remove(b); Mark(expected, b, false); }

            region.Compute(parts);

            var painted = new int[Grid, Grid];
            foreach (var p in parts)
            {
                Assert.True(p.X0 <= p.X1 && p.Y0 <= p.Y1, $"trial {trial}: empty part {p}");
                for (int y = p.Y0; y <= p.Y1; y++)
                    for (int x = p.X0; x <= p.X1; x++) painted[x + Offset, y + Offset]++;
            }
            for (int y = 0; y < Grid; y++)
                for (int x = 0; x < Grid; x++)
                    Assert.True(painted[x, y] == (expected[x, y] ? 1 : 0), $"trial {trial}: cell ({x - Offset},{y - Offset}) painted {painted[x, y]} times");
        }
    }

    public static TheoryData<string, (int, int, int, int)[], int> Cuts => new()
    {
        // A board less one tile: the bands above and below, and the two sides between.
        { "one cover inside", [(10, 10, 19, 19)], 4 },
        { "nothing covering", [], 1 },
        { "covered whole", [(-5, -5, 40, 40)], 0 },
        // Two tiles side by side with no gap hide as one: the band between them is not cut.
        { "touching covers", [(4, 4, 9, 9), (10, 4, 15, 9)], 4 },
        // A column of three touching tiles cuts three bands alike: each side runs on past them as one box.
        { "a column of covers", [(10, 2, 19, 5), (10, 6, 19, 9), (10, 10, 19, 13)], 4 },
        // With gaps between the tiles the board shows across: each band is a box of its own.
        { "a column with gaps", [(10, 2, 19, 5), (10, 8, 19, 11), (10, 14, 19, 17)], 10 },
        { "covers outside the box", [(40, 40, 50, 50), (-9, 0, -1, 29)], 1 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void ABoxLessCoversIsCutIntoFewBoxes(string what, (int, int, int, int)[] covers, int boxes)
    {
        var region = new BoxRegion();
        region.Add((0, 0, 29, 29));
        foreach (var c in covers) region.Remove(c);
        var parts = new List<(int X0, int Y0, int X1, int Y1)>();

        region.Compute(parts);

        Assert.Equal((what, boxes), (what, parts.Count));
    }

    private static List<(int X0, int Y0, int X1, int Y1)> Boxes(Random random, int count)
    {
        var boxes = new List<(int, int, int, int)>();
        for (int i = 0; i < count; i++)
        {
            int x = random.Next(-Offset, Side), y = random.Next(-Offset, Side);
            // Now and then an empty box (its far edge before its near one), which adds or takes nothing.
            boxes.Add((x, y, x + random.Next(-2, 24), y + random.Next(-2, 24)));
        }
        return boxes;
    }

    private static void Mark(bool[,] cells, (int X0, int Y0, int X1, int Y1) b, bool value)
    {
        for (int y = b.Y0; y <= b.Y1; y++)
            for (int x = b.X0; x <= b.X1; x++) cells[x + Offset, y + Offset] = value;
    }
}
