using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using static Tessera.Game.Tests.Hosting.LevelTrial;

namespace Tessera.Game.Tests.Flow;

/// <summary>
/// The shipped levels, measured the way bench/LevelTable measures them, on a few fixed seeds: the first level
/// forgives a player with no plan at all, the last one does not (and <see cref="LastLevelIsFinishableTests"/>
/// shows that a careful player still finishes it).
/// </summary>
public class LevelLadderTests
{
    /// <summary>The seeds both ladder tests play.</summary>
    public static readonly ulong[] Seeds = { 1, 2, 3 };

    [Fact]
    public void AGreedyPlayerFinishesEveryGameOfTheFirstLevelAndNoGameOfTheLast()
    {
        var levels = GameData.LevelList();
        var first = Seeds.Select(s => Play(levels[0], s, Players.Greedy)).ToList();
        var last = Seeds.Select(s => Play(levels[^1], s, Players.Greedy)).ToList();

        Assert.All(first, g => Assert.True(g.Finished, $"stuck on the first level after {g.Placements} placements: {g}"));
        Assert.All(last, g => Assert.False(g.Finished, $"the last level forgave a player with no plan: {g}"));
        // Stuck means out of wild tiles too: the two of the opening hand plus the two owned in the tile picker at least.
        Assert.All(last, g => Assert.True(g.WildTiles >= 4, $"stuck with a wild tile left: {g}"));
        // A glance at the colours is not the rule: the game refuses some of what it lays, and nothing refused stays.
        Assert.Contains(last, g => g.FailedPlacements > 0);
        Assert.All(last.Concat(first), g => Assert.Equal(g.Placements, g.FilledCells));
    }
}
