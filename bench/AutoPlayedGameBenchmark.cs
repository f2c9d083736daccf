using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tessera.Engine.Storage;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Bench;

/// <summary>
/// One whole game on the largest board played by the autoplayer through the real input path, headless and without
/// drawing: every placement, biased deal, swap and physics step from the first tile to game over (or to the game's
/// word that no tile of the hand fits).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class AutoPlayedGameBenchmark
{
    private string _stored = "";
    private GameHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        var storage = new MemoryPreferencesStorage();
        using var setup = GameHost.Boot(storage);
        setup.Frame();
        setup.Get<GameModeConfig>().ChangeGameConfig(BenchWorld.LargestBoardLevel());
        _stored = storage.Text ?? "";
    }

    [IterationSetup]
    public void BootTheGame() => _host = GameHost.BootToGame(new MemoryPreferencesStorage(_stored), seed: 1006);

    [IterationCleanup]
    public void Close() => _host?.Dispose();

    [Benchmark]
    public int WholeGameAtTheLargestLevel()
    {
        var player = new AutoPlayer(_host!);
        // A game may also end where the game itself says that nothing in the hand fits; anything else is a fault.
        if (!player.PlayToGameOver() && !player.EndedOnNoTileFits)
            throw new InvalidOperationException($"The player got stuck after {player.Placements} placements while a tile still fitted.");
        return player.Placements;
    }
}
