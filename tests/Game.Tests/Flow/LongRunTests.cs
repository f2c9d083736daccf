using Tessera.Engine.Storage;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Flow;

/// <summary>Many games in a row in one install, as a long session plays them: each ends at game over or where the game says nothing fits.</summary>
public class LongRunTests
{
    [Fact]
    public void TwelveGamesInARowEachEndAtGameOverOrOnTheNoTileFitsBanner()
    {
        using var host = GameHost.BootToGame(seed: 4242);
        var player = new AutoPlayer(host);
        int finished = 0, givenUp = 0;
        // Past the tenth game, so the offer of the next level comes up and is declined on the way.
        for (int game = 0; game < 12; game++)
        {
            if (player.PlayToGameOver())
            {
                finished++;
                player.GoOnToTheNextGame();
                continue;
            }
            Assert.True(player.EndedOnNoTileFits, $"game {game} stopped after {player.Placements} placements while the game still had a move");
            givenUp++;
            player.StartANewGameFromTheMenu();
        }
        Assert.True(finished > givenUp, $"only {finished} of 12 games reached game over");
        Assert.Equal(0, host.Get<GameModeConfig>().CurrentGameLevel);
    }

    [Fact]
    public void ThePlayerToldThatNothingFitsAndOutOfSwapsAndUndosStartsANewGameFromTheMenu()
    {
        using var host = HandTests.BootWith(p =>
        {
            p.SetInt(TilePickerMgr.PF_AvailablePurchasedWildTilesKey, 0);
            p.SetInt(GameModeConfig.AvailableSwapsKey, 0);
        }, rows: 3, columns: 3);
        NoTileFitsTests.ReplaceHandDirectlyWithTilesThatFitNowhere(host);
        var game = host.Game;
        var player = new AutoPlayer(host);

        Assert.False(player.PlayToGameOver());
        Assert.True(player.EndedOnNoTileFits);
        Assert.True(host.Get<NoMoveBanner>().IsShowing);
        Assert.Equal(0, player.Placements);

        player.StartANewGameFromTheMenu();
        Assert.NotSame(game, host.Game);
        Assert.False(host.Get<NoMoveBanner>().IsShowing);
        Assert.True(player.PlayToGameOver());
    }
}
