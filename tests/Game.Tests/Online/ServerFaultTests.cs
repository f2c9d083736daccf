/*
 * Runs the real backend client over HTTP against servers that misbehave, and checks that play goes
 * on and each failure is logged once. At builds the client for a given address and timeout, and
 * its answers reach the game through the world's dispatcher, so a frame has to run before their
 * effects can be seen. Serve supplies a faulty server, or none when the fault is a closed port.
 * The last test covers a stored address that is refused before any server is asked.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Online;
using Tessera.Game.Platform;
using Tessera.Game.Platform.Backend;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Tests.Platform;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Online;

/// <summary>
/// The game at a server that is down, too slow, answers garbage or an error: it stays playable, says each failure
/// in one line, shows the offline mark, and no frame waits for the server.
/// </summary>
public class ServerFaultTests
{
    private static Func<Tessera.Engine.Core.World, ISystemActions, IGameBackend> At(Uri server, TimeSpan timeout) =>
        (world, system) => new GameBackendClient(new HttpBackendTransport(server, timeout: timeout), new InstallSecret(system.DataFolder).Get, world.Dispatcher);

    public static TheoryData<string> Faults() => new() { "down", "garbage", "error" };

    /// <summary>
    /// "down" falls through to null, and the test then takes the address of a closed port.
    /// "garbage" answers with status 200, so that failure can be noticed only by reading the body.
    /// </summary>
    private static ScriptedHttpServer? Serve(string fault) => fault switch
    {
        "garbage" => ScriptedHttpServer.Answering(200, "application/json", "{\"entries\": oops"),
        "error" => ScriptedHttpServer.Answering(500, "application/problem+json", "{\"title\":\"The service failed.\",\"status\":500}"),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AtAFaultyServerTheGameIsPlayedToItsEndEachFailureIsOneLineAndTheOfflineMarkShows(string fault)
    {
        using var server = Serve(fault);
        var address = server?.Address ?? ScriptedHttpServer.ClosedPort();
        using var host = GameHost.BootToGameOnBoard(3, 3, backend: At(address, TimeSpan.FromSeconds(20)));
        host.Frames(3);
        var errors = host.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        // The start may log one error and no more. The totals below build on it: two once the game
        // is finished, three once the leaderboard was opened.
        var error = Assert.Single(errors);
        Assert.Contains(address.ToString(), error.Text);
        Assert.True(host.World.FindAll<OfflineMark>().Single().Mark!.activeInHierarchy);

        AccountDriver.FinishGame(host);
        Assert.Single(KeptPoints.Stored(host.World));
        Assert.Equal(2, host.Log.Lines.Count(l => l.Level == LogLevel.Error));
        host.Get<MenuMgr>().ShowLeaderboardCanvas();
        host.Frames(2);
        Assert.Equal(LeaderboardEntryManager.UnavailableText, host.Get<LeaderboardEntryManager>().StatusText!.text);
        Assert.Equal(3, host.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void WhileASlowServerHasNotAnsweredTheFramesGoOnAndTheGameIsPlayed()
    {
        // A null answer makes a server that takes the request and never replies, so the client's 3
        // s timeout is what ends the wait.
        using var server = new ScriptedHttpServer(answer: null);
        using var host = GameHost.Boot(backend: At(server.Address, TimeSpan.FromSeconds(3)));
        // This test's frames take no time, as the game's never wait for the server.
        host.WaitsForBackend = false;
        host.StepUntil(() => host.Game is not null);
        host.Frames(10);
        var client = (GameBackendClient)host.Backend;
        // The request travels in real time, not in frames, so the test waits until the server has
        // counted it before going on.
        Assert.True(SpinWait.SpinUntil(() => server.Requests == 1, TimeSpan.FromSeconds(20)));

        var player = new Player(host);
        var cell = player.Neighbour(0, 1);
        player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        Assert.True(cell.isATilePlacedAtThisPosition);
        // The login must still be unanswered here, so everything since it was sent has to fit into
        // the 3 s timeout; slow steps added above would break this check.
        Assert.Equal(1, client.Pending);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);

        // Ten seconds leaves room for the 3 s timeout to pass. The frame after it lets the
        // dispatcher hand the failure to the game, which then logs it.
        Assert.True(client.WaitForAnswers(TimeSpan.FromSeconds(10)));
        host.Frame();
        var error = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.EndsWith("got no answer within 3 s.", error.Text);
        Assert.Contains(host.Log.Lines, l => l.Text == "The login is tried again in 2 s.");
    }

    [Fact]
    public void AStoredAddressThatCannotBeUsedIsLoggedAndTheGamePlaysOnThisComputer()
    {
        var stored = new MemoryPreferencesStorage(PreferencesText.Format(new[]
        {
            new KeyValuePair<string, object>(BackendAddress.PreferenceKey, "http://scores.example.org"),
        }));
        // The real backend setup reads the stored address, logs why it is refused and falls back
        // to the backend on this computer, where the login then succeeds.
        using var host = GameHost.BootToGame(stored, backend: GameHost.RealBackend);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("The game server address in the settings cannot be used: A server on another computer needs https://."));
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("The game backend is the game backend on this computer"));
        Assert.Contains(host.Log.Lines, l => l.Text == PlayerAccountMgr.LoginSuccessLine);
    }
}
