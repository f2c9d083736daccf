using Tessera.Engine.Core;
using Tessera.Game.Core;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Core;

/// <summary>The autoplayer's reading of the colours agrees with what the sensors decide on the real board.</summary>
public class FitReasonerTests
{
    [Fact]
    public void ReasonedFitAgreesWithTheSensorsForTurnedTilesAndNeighbours()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var deck = BoardFixture.Deck(host).Where(t => !t.TileInfo.isBalckAndWhite).ToList();
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        int agreed = 0, fitting = 0;
        for (int round = 0; round < 24; round++)
        {
            BoardFixture.ClearBoardDirectly(host);
            // Two laid neighbours, turned at random, around the empty middle cell.
            var north = deck[host.World.Random.Range(0, deck.Count)];
            var west = deck[host.World.Random.Range(0, deck.Count)];
            BoardFixture.PutTileDirectly(host, north, m[0, 1], quarterTurns: host.World.Random.Range(0, 4));
            BoardFixture.PutTileDirectly(host, west, m[1, 0], quarterTurns: host.World.Random.Range(0, 4));
            host.PhysicsStep();

            // Every other round takes a tile the reasoning says fits, so both answers are checked.
            var candidate = deck[host.World.Random.Range(0, deck.Count)];
            int turns = host.World.Random.Range(0, 4);
            if (round % 2 == 1)
                (candidate, turns) = deck.SelectMany(t => Enumerable.Range(0, 4).Select(q => (t, q)))
                    .Where(c => FitReasoner.Fits(c.t, 90f * c.q, m[1, 1]))
                    .DefaultIfEmpty((candidate, turns))
                    .First();
            bool reasoned = FitReasoner.Fits(candidate, 90f * turns, m[1, 1]);
            var laid = BoardFixture.PutTileDirectly(host, candidate, m[1, 1], quarterTurns: turns);
            host.PhysicsStep();
            bool judged = laid.IsTilePlaceable();

            Assert.True(reasoned == judged, $"round {round}: reasoned {reasoned}, sensors {judged} for {candidate} turned {turns}");
            agreed++;
            if (judged) fitting++;
        }
        Assert.Equal(24, agreed);
        Assert.InRange(fitting, 1, 23); // both outcomes were seen
    }
}
