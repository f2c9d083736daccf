using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using static Tessera.Game.Tests.Hosting.LevelTrial;

namespace Tessera.Game.Tests.Flow;

/// <summary>
/// The hardest level asks for planning, but a careful player finishes it on the seeds the greedy one fails. A class
/// of its own, so that its games run beside the greedy player's rather than after them.
/// </summary>
public class LastLevelIsFinishableTests
{
    [Fact]
    public void ACarefulPlayerFinishesTheLastLevelOnTheSameSeeds()
    {
        var last = GameData.LevelList()[^1];
        foreach (var seed in LevelLadderTests.Seeds)
        {
            var game = Play(last, seed, Players.Careful);
            Assert.True(game.Finished, $"seed {seed}: {game}");
            Assert.Equal((int)(last.boardSize.X * last.boardSize.Y) - 1, game.FilledCells);
        }
    }
}
